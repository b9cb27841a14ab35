/*
 * Tells English and Russian apart and lumps everything else into Other.
 */
namespace Roamtown.Platform;

public enum SystemLanguage
{
    English,
    Russian,
    Other,
}
