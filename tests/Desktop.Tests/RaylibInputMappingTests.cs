/*
 * Checks RaylibInputMapping as plain functions: KeyFor with its Keys table, and MapAxes, which
 * turns six raw axis readings into the game's axes. MapAxes writes into arrays the caller owns,
 * and the trigger test passes the same rest array from frame to frame because that is where the
 * mapping remembers which triggers have been seen released.
 */
using Roamtown.Platform;
using Roamtown.Platform.RaylibBackend;
using RL = Raylib_cs;

namespace Roamtown.Desktop.Tests;

/// <summary>What the window's keys and gamepad become, checked without a window or a pad.</summary>
public class RaylibInputMappingTests
{
    [Theory]
    [InlineData(RL.KeyboardKey.A, Key.A)]
    [InlineData(RL.KeyboardKey.F12, Key.F12)]
    [InlineData(RL.KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(RL.KeyboardKey.Seven, Key.Digit7)]
    [InlineData(RL.KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(RL.KeyboardKey.RightShift, Key.Shift)]
    [InlineData(RL.KeyboardKey.LeftControl, Key.Ctrl)]
    [InlineData(RL.KeyboardKey.KpSubtract, Key.Minus)]
    [InlineData(RL.KeyboardKey.Menu, Key.None)]
    public void Raylib_keys_map_to_ours_and_unknown_ones_to_none(RL.KeyboardKey raylib, Key expected)
    {
        Assert.Equal(expected, RaylibInputMapping.KeyFor(raylib));
        // The table is checked in the other direction too, so that both lookups agree; an unmapped
        // key has no entry to find.
        if (expected != Key.None) Assert.Contains(RaylibInputMapping.Keys, e => e.Key == expected && e.Raylib.Contains(raylib));
    }

    [Theory]
    // raw: left x, left y, right x, right y -> ours, y up; a broken reading is centred.
    [InlineData(0.5f, 0.25f, -1f, 1f, 0.5f, -0.25f, -1f, -1f)]
    [InlineData(2f, -3f, float.NaN, float.PositiveInfinity, 1f, 1f, 0f, 0f)]
    public void Sticks_keep_x_turn_y_up_and_stay_in_range(float lx, float ly, float rx, float ry, float elx, float ely, float erx, float ery)
    {
        var axes = new float[GamepadInfo.AxisCount];
        // The last two raw values are the triggers, where -1 means released, so they stay out of
        // the stick results.
        RaylibInputMapping.MapAxes([lx, ly, rx, ry, -1f, -1f], new bool[2], axes);
        Assert.Equal([elx, ely, erx, ery], new[] { axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY], axes[(int)GamepadAxis.RightX], axes[(int)GamepadAxis.RightY] });
    }

    [Fact]
    public void A_trigger_reads_released_until_seen_at_rest_then_runs_from_zero_to_one()
    {
        var axes = new float[GamepadInfo.AxisCount];
        var rest = new bool[2];
        // raw trigger readings frame by frame, and what the left trigger should read.
        (float raw, float expected)[] frames = [(0f, 0f), (0.4f, 0f), (-1f, 0f), (0f, 0.5f), (1f, 1f), (float.NaN, 0f), (-0.95f, 0.025f)];
        foreach (var (raw, expected) in frames)
        {
            RaylibInputMapping.MapAxes([0, 0, 0, 0, raw, -1f], rest, axes);
            Assert.Equal(expected, axes[(int)GamepadAxis.LeftTrigger], 4);
            Assert.Equal(0f, axes[(int)GamepadAxis.RightTrigger]);
        }
    }
}
