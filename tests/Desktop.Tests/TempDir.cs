/*
 * Gives a test its own uniquely named directory and deletes it with its contents on disposal,
 * ignoring a refused delete so that cleanup cannot fail a test.
 */
namespace Roamtown.Desktop.Tests;

internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Path is already set here, since property initialisers run before the constructor's body.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roamtown-desktop-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
