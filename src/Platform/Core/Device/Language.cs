namespace Roamtown.Platform;

/// <summary>The language the player chose: the system's, or one of the two the game speaks.</summary>
public enum LanguageSetting
{
    System = 0,
    English = 1,
    Russian = 2,
}

/// <summary>
/// The language texts are shown in. Every label and table that picks a language reads <see cref="IsRussian"/> and
/// listens to <see cref="OnChanged"/>, so a change shows at once.
/// </summary>
public static class Language
{
    private static LanguageSetting s_setting;

    static Language() => StaticState.Register(() =>
    {
        s_setting = LanguageSetting.System;
        OnChanged = null;
    });

    public static event Action? OnChanged;

    public static LanguageSetting Setting
    {
        get => s_setting;
        set
        {
            if (!Enum.IsDefined(value)) value = LanguageSetting.System;
            if (value == s_setting) return;
            s_setting = value;
            var h = OnChanged;
            if (h is null) return;
            foreach (Action d in h.GetInvocationList())
            {
                try { d(); }
                catch (Exception e) { Log.Error("[Language] a listener failed: " + e); }
            }
        }
    }

    public static bool IsRussian => s_setting switch
    {
        LanguageSetting.Russian => true,
        LanguageSetting.English => false,
        _ => Device.Current.IsRussian,
    };
}
