using System.Diagnostics.CodeAnalysis;

namespace Roamtown.Platform;

/// <summary>
/// Storage behind <see cref="Prefs"/>. A key holds one value of one kind: a getter answers false for an
/// absent key and for a key holding another kind. A backend may throw; <see cref="Prefs"/> contains it.
/// </summary>
public interface IPrefsBackend
{
    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes earlier writes durable; a no-op for backends whose writes already are.</summary>
    void Save();
}
