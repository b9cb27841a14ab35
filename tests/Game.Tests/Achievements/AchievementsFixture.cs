/*
 * Sets up an achievements manager against a local service and keeps lists of what its events
 * report. The constructor's order matters: the host comes first, then the service is put in use,
 * then beforeManager runs, and the manager is created last. A test can thus plant stored
 * preferences that the manager will read, and must dispose the fixture to release the host.
 */
using Roamtown.Game.Achievements;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Achievements;

/// <summary>A manager on an in-memory account; events recorded with the real time they came at.</summary>
public sealed class AchievementsFixture : IDisposable
{
    public AchievementsFixture(bool online = true, Action<AchievementsManager>? init = null, Action? beforeManager = null)
    {
        Host = new EngineTestHost();
        Services = new LocalGameServices(null) { Offline = !online };
        // The service is given these four ids; "dev_steps" is the one counted in steps, with a
        // goal of 10.
        Services.Define([new("flush"), new("melody"), new("burp"), new("dev_steps", 10)]);
        GameServices.Use(Services);
        beforeManager?.Invoke();
        Host.LoadScene("Ach", _ =>
        {
            Manager = new SceneObject("Bootstrap").AddComponent(init);
            // The handlers are attached as soon as the manager exists, so the lists fill without
            // each test having to subscribe.
            Manager.OnQueueFlushed += ok => Flushes.Add((Now, ok));
            Manager.OnUnlocked += id => Unlocked.Add(id);
            Manager.OnIncremented += (id, n, ok) => Increments.Add((id, n, ok));
            Manager.OnError += Errors.Add;
            return null;
        });
    }

    public EngineTestHost Host { get; }

    public LocalGameServices Services { get; }

    public AchievementsManager Manager { get; private set; } = null!;

    public List<(double time, bool ok)> Flushes { get; } = new();

    public List<string> Unlocked { get; } = new();

    public List<(string id, int steps, bool ok)> Increments { get; } = new();

    public List<string> Errors { get; } = new();

    public double Now => Time.RealtimeSinceStartupAsDouble;

    /// <summary>
    /// Single throws when the id was not defined above, so a misspelt id fails loudly.
    /// </summary>
    public ServiceAchievement Account(string id) => Services.Snapshot().Single(a => a.Id == id);

    public void Dispose() => Host.Dispose();
}
