using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Core;

/// <summary>
/// Scrolls the main texture of its renderer's shared material sideways: every object with that material scrolls
/// with it (advertising screens, the TV).
/// </summary>
public sealed class WallUpdate2 : Behaviour
{
    public float scrollSpeed = 0.1f;

    private Material? _material;
    private float _x;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (!renderer.Alive())
        {
            Enabled = false;
            return;
        }
        _material = renderer.SharedMaterial;
        _material?.SetTextureOffset(MaterialProperties.MainTex, Vector2.Zero);
        _x = 0f;
    }

    protected override void Update()
    {
        if (_material is null) return;
        _x += Time.DeltaTime * scrollSpeed;
        if (_x > 1f) _x -= 1f;
        _material.SetTextureOffset(MaterialProperties.MainTex, new Vector2(_x, 0f));
    }
}
