using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Bench.Animation;

/// <summary>
/// One animation pass over a crowd of rigged characters on the stock controller: walking at varying speeds
/// (idle/walk/run blend), some talking, some seated, every one looking at a point and reaching with a hand.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CrowdBench
{
    private Platform.Engine _engine = null!;
    private AnimationModule _module = null!;
    private readonly List<Animator> _animators = [];
    private int _frame;

    [Params(100)]
    public int Characters { get; set; }

    /// <summary>Everyone looks at a point and reaches with a hand: the worst case; off, locomotion and poses only.</summary>
    [Params(true, false)]
    public bool LookAndReach { get; set; }

    public sealed class Looker : Behaviour, IAnimatorIKListener
    {
        public Animator? animator;
        public Vector3 target;

        public void OnAnimatorIK(int layerIndex)
        {
            animator!.SetLookAtWeight(0.9f, 0.3f, 1f, 0f, 0.5f);
            animator.SetLookAtPosition(target);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, target);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Platform.Engine(new EngineOptions { Clock = new ManualClock(), Headless = true });
        Prefs.Use(new MemoryPrefsBackend());
        var controller = StockControllers.Character();
        for (int i = 0; i < Characters; i++)
        {
            var root = new SceneObject("npc" + i);
            root.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            HumanoidRig.Build(root);
            var a = root.AddComponent<Animator>(x => x.Controller = controller);
            if (LookAndReach) root.AddComponent<Looker>(l => { l.animator = a; l.target = root.Transform.Position + new Vector3(1f, 1.6f, 3f); });
            if (i % 5 == 1) a.SetBool(StockControllers.Talking, true);
            if (i % 5 == 2) a.SetTrigger(StockControllers.SitDownTrigger);
            _animators.Add(a);
        }
        _module = _engine.GetOrAddModule<AnimationModule>();
        for (int i = 0; i < 120; i++) Pass();
    }

    [Benchmark]
    public void Pass()
    {
        _frame++;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            a.SetFloat(StockControllers.Forward, 0.8f + 0.7f * MathF.Sin(_frame * 0.02f + i), 0.1f, 1f / 60f);
            a.SetFloat(StockControllers.Turn, 0.2f * MathF.Sin(_frame * 0.05f + i), 0.1f, 1f / 60f);
        }
        _module.AfterUpdate(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}
