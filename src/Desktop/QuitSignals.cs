using System.Runtime.InteropServices;

namespace Roamtown.Desktop;

/// <summary>SIGINT and SIGTERM ask the main loop to stop, as closing the window does, so the store is closed and the log says so.</summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private QuitSignals()
    {
    }

    public bool Requested => _requested;

    public string Signal { get; private set; } = "";

    public static QuitSignals Listen()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // A second signal while shutting down still ends the process at once.
                    if (q._requested) return;
                    ctx.Cancel = true;
                    q.Signal = ctx.Signal.ToString();
                    q._requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
