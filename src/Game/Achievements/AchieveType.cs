namespace Roamtown.Game.Achievements;

/// <summary>The local badges; the value minus one is the badge's slot in the row of small frames.</summary>
public enum AchieveType
{
    None = 0,
    Piano = 1,
    Burp = 2,
    Cook = 3,
    Garbage = 4,
    Toilet = 5,
}

/// <summary>Marks a text field that holds an achievement's service id (the editor offers the known ids).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AchievementIdAttribute : Attribute;
