using System.Runtime;

namespace HueSiege.Bench;

/// <summary>
/// Tells when the runtime's compiler has gone quiet: fewer than <paramref name="methods"/> methods
/// compiled over the last <paramref name="frames"/> frames. A benchmark that crams a minute of play
/// into half a wall second measures code the compiler has not yet optimized, which a player, whose
/// first minute takes a minute, never plays: its warm-up runs until this says so.
/// </summary>
public sealed class CompilerQuiet(int frames, int methods)
{
    private long _countAtWindowStart = JitInfo.GetCompiledMethodCount(currentThread: false);
    private int _framesInWindow;

    /// <summary>Counts one frame; true once a whole window of frames compiled fewer than the limit.</summary>
    public bool AfterFrame()
    {
        if (++_framesInWindow < frames)
        {
            return false;
        }

        long now = JitInfo.GetCompiledMethodCount(currentThread: false);
        bool quiet = now - _countAtWindowStart < methods;
        _countAtWindowStart = now;
        _framesInWindow = 0;
        return quiet;
    }
}
