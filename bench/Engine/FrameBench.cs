/*
 * Measures one headless engine frame under a load of updating components and parked routines.
 * Setup creates the engine and its objects, then runs ten frames so that start-up work stays out
 * of the timing. Each Frame call moves the manual clock by 1/60 s before running the engine, so
 * the frame has new time to work with.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Roamtown.Platform;

namespace Roamtown.Bench.Engine;

/// <summary>One engine frame with 10,000 updating components and 2,000 routines waiting on seconds.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    private Platform.Engine _engine = null!;
    private ManualClock _clock = null!;

    public sealed class Spinner : Behaviour
    {
        public float angle;

        protected override void Update() => angle += Time.DeltaTime;
    }

    public sealed class Sleeper : Behaviour
    {
        protected override void Start() => StartRoutine(Nap());

        /// <summary>
        /// At 1/60 s a frame, an hour's wait spans 216,000 frames, so a routine hardly ever resumes
        /// and the load is almost purely waiting.
        /// </summary>
        private static IEnumerator Nap()
        {
            while (true) yield return Wait.Seconds(3600f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new Platform.Engine(new EngineOptions { Clock = _clock, Headless = true });
        Prefs.Use(new MemoryPrefsBackend());
        for (int i = 0; i < 10_000; i++) new SceneObject("spinner" + i).AddComponent<Spinner>();
        for (int i = 0; i < 2_000; i++) new SceneObject("sleeper" + i).AddComponent<Sleeper>();
        // Warm up: starts run, routines park on their waits.
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}
