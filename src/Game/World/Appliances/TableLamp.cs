using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.World;

/// <summary>A lamp whose own material glows white when on and not at all when off.</summary>
public class TableLamp : Behaviour
{
    public const string colorName = "_EmissionColor";

    private Material? _mat;

    protected override void OnEnable() => _mat = GetComponent<MeshRenderer>()?.Material;

    protected override void Start() => LightOff();

    public void LightOn() => Set(new Color(1f, 1f, 1f, 1f));

    public void LightOff() => Set(new Color(0f, 0f, 0f, 1f));

    private void Set(Color c)
    {
        // Something may have swapped the renderer's materials since (a highlight puts back the shared ones it
        // found): light the material that is drawn, not a copy nobody draws any more.
        var r = GetComponent<MeshRenderer>();
        if (r is not null && _mat is not null && !ReferenceEquals(r.SharedMaterial, _mat)) _mat = r.Material;
        if (_mat is null) return;
        _mat.EnableKeyword(MaterialProperties.EmissionKeyword);
        _mat.SetColor(colorName, c);
    }
}
