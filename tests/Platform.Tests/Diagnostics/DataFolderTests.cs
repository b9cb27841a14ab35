/*
 * Checks that DataFolder.Resolve prefers the override, then the app data folder, then the home
 * folder, and creates the result. Each case works under its own TempFolder, disposed afterwards.
 */
using Roamtown.Platform.Tests.Storage;

namespace Roamtown.Platform.Tests.Diagnostics;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("override", "appdata", "home", "override")]
    [InlineData(null, "appdata", "home", "appdata/Roamtown")]
    [InlineData("  ", "appdata", "home", "appdata/Roamtown")]
    [InlineData(null, "", "home", "home/.local/share/Roamtown")]
    public void The_data_folder_is_resolved_to_a_full_path_and_created(string? overrideDir, string appData, string home, string expected)
    {
        // An empty name stays empty, so Resolve sees a blank app data folder and falls through to
        // home.
        string Under(string relative) => relative.Length == 0 ? "" : Path.Combine(_folder.Path, relative);

        string path = DataFolder.Resolve(overrideDir is null or "  " ? overrideDir : Under(overrideDir), Under(appData), Under(home));

        Assert.Equal(Path.GetFullPath(Under(expected)), path);
        Assert.True(Directory.Exists(path));
    }
}
