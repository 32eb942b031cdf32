using Salvage.Platform;

namespace Salvage.Bench.HeavyWave;

/// <summary>
/// Which frames allocated and in which pieces (a piece's own bytes, without those of pieces inside it);
/// bytes outside every piece are the frame loop's own. One line per allocating frame.
/// </summary>
public sealed class FrameAllocations : IFrameProfiler
{
    private readonly (object Piece, FramePhase Phase, long Start, long Inner)[] _open = new (object, FramePhase, long, long)[32];
    private readonly List<(object Piece, FramePhase Phase, long Bytes)> _frame = new(64);
    private readonly List<string> _lines = new(64);
    private int _depth;
    private long _frameStart, _inPieces;

    public IReadOnlyList<string> Lines => _lines;

    public void Begin(object piece, FramePhase phase)
        => _open[_depth++] = (piece, phase, GC.GetAllocatedBytesForCurrentThread(), 0);

    public void End()
    {
        var open = _open[--_depth];
        var bytes = GC.GetAllocatedBytesForCurrentThread() - open.Start;
        if (_depth > 0) _open[_depth - 1].Inner += bytes;
        else _inPieces += bytes;
        var own = bytes - open.Inner;
        if (own != 0) _frame.Add((open.Piece, open.Phase, own));
    }

    public void BeginFrame()
    {
        _frame.Clear();
        _inPieces = 0;
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Notes the frame when it allocated; the note itself is made after the measure.</summary>
    public void EndFrame(int frame)
    {
        var total = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        if (total == 0) return;
        var line = $"frame {frame}: {total} B";
        foreach (var (piece, phase, bytes) in _frame)
            line += $"; {bytes} B {phase} {FrameProfile.NameOf(piece.GetType())}";
        if (total != _inPieces)
            line += $"; {total - _inPieces} B outside the pieces";
        _lines.Add(line);
    }
}
