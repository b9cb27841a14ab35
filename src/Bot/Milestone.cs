namespace Roamtown.Bot;

/// <summary>
/// One step of the playthrough: a routine run a frame at a time, and the game time it may take. The routine
/// ends when the step is reached; it calls <see cref="Skills.Fail"/> (and ends) when it cannot be.
/// </summary>
public sealed record Milestone(string Name, double GameSecondsLimit, Func<Skills, IEnumerable<bool>> Routine);
