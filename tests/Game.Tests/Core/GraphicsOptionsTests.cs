/*
 * Checks that the graphics settings travel from the stored preferences to the renderer's Quality,
 * and from the setters back to the preferences. Each test has its own host and reads the result
 * from the render module.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Core;

public class GraphicsOptionsTests
{
    /// <summary>
    /// 75 is kept as it is, 60 becomes 50, 400 becomes 100, and both a negative and an absent value
    /// mean automatic.
    /// </summary>
    [Theory]
    [InlineData(null, GraphicsOptions.RenderScaleAuto, RenderQuality.Auto)]
    [InlineData(75, 75, 0.75f)]
    [InlineData(60, 50, 0.5f)]
    [InlineData(400, 100, 1f)]
    [InlineData(-5, GraphicsOptions.RenderScaleAuto, RenderQuality.Auto)]
    public void The_stored_render_scale_loads_as_an_offered_choice_and_reaches_the_renderer(int? stored, int shown, float applied)
    {
        using var host = new EngineTestHost();
        // The null row stores nothing, which tests the default for an absent key.
        if (stored is { } s) Prefs.SetInt(GraphicsOptions.RenderScaleKey, s);
        Assert.Equal(shown, GraphicsOptions.RenderScale);
        GraphicsOptions.ApplyStored();
        Assert.Equal(applied, Engine.Current.GetOrAddModule<RenderModule>().Quality.RequestedScale);
        Assert.False(Engine.Current.GetOrAddModule<RenderModule>().Quality.Antialias);
    }

    [Fact]
    public void Changing_a_setting_stores_it_at_once_and_applies_it()
    {
        using var host = new EngineTestHost();
        GraphicsOptions.SetRenderScale(50);
        GraphicsOptions.SetAntialias(true);
        // Reads the preferences directly, so a value held only in memory would fail.
        Assert.Equal(50, Prefs.GetInt(GraphicsOptions.RenderScaleKey));
        Assert.Equal(1, Prefs.GetInt(GraphicsOptions.AntialiasKey));
        Assert.Equal(0.5f, Engine.Current.GetOrAddModule<RenderModule>().Quality.Scale);
        Assert.True(Engine.Current.GetOrAddModule<RenderModule>().Quality.Antialias);
    }
}
