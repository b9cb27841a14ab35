using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

public static class V3Ext
{
    public static Vector3 WithY0(this Vector3 v) => new(v.X, 0f, v.Z);
}

public static class LanePathExtensions
{
    /// <summary>The lane's own clamp, or 0 without a lane.</summary>
    public static float ClampS(LanePath? lane, float s) => lane.Alive() ? lane.ClampS(s) : 0f;
}
