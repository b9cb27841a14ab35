using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.People;

/// <summary>
/// The people's assets. A named character's key ("chr_guard") is its body alone, streamed under the character's
/// object; a passer-by's key ("chr_ped_01") is the whole unit the pedestrian spawner makes: body, brain, agent,
/// kinematic body and capsule.
/// </summary>
public static class CharacterPrefabs
{
    public const float AgentRadius = 0.3f;

    public static IReadOnlyList<string> CityPedestrians { get; } = CharacterLooks.Pedestrians.Select(l => l.Key).ToArray();

    public static IReadOnlyList<string> FarmPedestrians { get; } = CharacterLooks.FarmHands.Select(l => l.Key).ToArray();

    public static void Register()
    {
        foreach (var look in CharacterLooks.Named) Assets.RegisterPrefab(look.Key, root => BuildBody(root, look));
        foreach (var look in CharacterLooks.Pedestrians.Concat(CharacterLooks.FarmHands)) Assets.RegisterPrefab(look.Key, root => BuildPedestrian(root, look));
    }

    /// <summary>The body: rig, posed mesh and animator on the root, feet at its origin.</summary>
    public static PosedMesh BuildBody(SceneObject root, CharacterLook look)
    {
        root.AddComponent<Animator>(a => a.Controller = PeopleAnimator.Controller);
        var body = CharacterBody.Build(root, look);
        root.AddComponent<FootPlant>();
        return body;
    }

    /// <summary>The walk clip's own pace for this height: driven at it, a planted foot stays where it is.</summary>
    public static float WalkSpeedOf(CharacterLook look) => PeopleAnimator.WalkSpeed * look.Height / 1.75f;

    public static void BuildPedestrian(SceneObject root, CharacterLook look)
    {
        root.Tag = GameTags.Pedestrian;
        root.Layer = GameLayers.Pedestrian;
        BuildBody(root, look);
        root.AddComponent<NavAgent>(a =>
        {
            a.speed = WalkSpeedOf(look);
            a.acceleration = 4f;
            a.radius = AgentRadius;
            a.stoppingDistance = 0.2f;
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = AgentRadius;
            c.Height = look.Height;
            c.Center = new Vector3(0f, look.Height / 2f, 0f);
        });
        root.AddComponent<ThirdPersonCharacter>(t => t.maxDesiredSpeed = WalkSpeedOf(look));
        root.AddComponent<AICharacterControl>();
    }
}
