using System.Runtime.InteropServices;

namespace Flingfolk;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a request to stop: the loop finishes its frame and takes the quit path that
/// saves, instead of the process dying with the progress of the session in memory.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    public StopSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                requested = true;
            }));
        }
    }

    /// <summary>A stop was asked for; set from the signal thread.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
