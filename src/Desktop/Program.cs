/*
 * Runs the game from parsed arguments, or prints usage and exits: 2 with an error message, 0 with
 * an empty one.
 */
using Roamtown.Desktop;
using Roamtown.Platform;

var cl = CommandLine.Parse(args, out var error);
if (error is not null)
{
    if (error.Length > 0) Console.Error.WriteLine("roamtown: " + error);
    Console.Error.WriteLine(CommandLine.Usage);
    return error.Length > 0 ? 2 : 0;
}
return GameHost.Run(cl);
