namespace Roamtown.Platform.Animation;

internal static class AnimatorHash
{
    // FNV-1a over UTF-16 units: the same in every run and process, unlike string.GetHashCode, and allocation-free.
    public static int Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        uint h = 2166136261u;
        foreach (char ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return (int)h;
    }
}
