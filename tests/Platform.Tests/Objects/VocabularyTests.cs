namespace Roamtown.Platform.Tests.Objects;

/// <summary>The engine keeps the registries; a game's layer names and tags exist only once it registers them.</summary>
public class VocabularyTests
{
    [Fact]
    public void A_tag_is_refused_until_it_is_registered()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("crate");
        using (var log = Log.Capture())
        {
            o.Tag = "CrateOfTheTests";
            Assert.Equal(Tags.Untagged, o.Tag);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("CrateOfTheTests"));
        }
        Tags.Register("CrateOfTheTests");
        o.Tag = "CrateOfTheTests";
        Assert.True(o.CompareTag("CrateOfTheTests"));
    }

    [Theory]
    [InlineData(Layers.Vehicle, "NotTheVehicleLayer", false)] // taken by the engine
    [InlineData(Layers.Vehicle, Layers.VehicleName, true)] // naming it again with its own name
    [InlineData(30, Layers.VehicleName, false)] // one name, one layer
    [InlineData(32, "OutOfRange", false)]
    [InlineData(29, "TestsOwnLayer", true)]
    public void Naming_a_fixed_layer_never_takes_another_name_or_index(int layer, string name, bool named)
    {
        using var log = Log.Capture();
        Assert.Equal(named, Layers.Name(layer, name));
        Assert.Equal(named, Layers.NameToLayer(name) == layer);
        Assert.Equal(Layers.VehicleName, Layers.LayerToName(Layers.Vehicle));
        Assert.Equal(!named, log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
