using System.Diagnostics;
using Salvage.Platform;

namespace Salvage.Bench.HeavyWave;

/// <summary>
/// Where the frames go: time and bytes allocated per piece of the frame (a system's phase, a component
/// class's hook, a routine's state machine), summed over the frames it watched. Time is exclusive: a
/// piece started inside another is taken out of the outer one.
/// </summary>
public sealed class FrameProfile : IFrameProfiler
{
    private sealed class Entry
    {
        public string Name;
        public long Ticks;
        public long Bytes;
        public long Calls;
    }

    private struct Open
    {
        public Entry Entry;
        public long Started;
        public long Allocated;
        public long ChildTicks;
        public long ChildBytes;
    }

    private readonly Dictionary<(Type, FramePhase), Entry> _entries = new(256);
    private readonly Open[] _open = new Open[32];
    private int _depth;

    public void Begin(object piece, FramePhase phase)
    {
        var type = piece.GetType();
        if (!_entries.TryGetValue((type, phase), out var entry))
            _entries[(type, phase)] = entry = new Entry { Name = $"{phase} {NameOf(type)}" };
        _open[_depth++] = new Open { Entry = entry, Allocated = GC.GetAllocatedBytesForCurrentThread(), Started = Stopwatch.GetTimestamp() };
    }

    public void End()
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var open = _open[--_depth];
        var ticks = now - open.Started;
        var bytes = allocated - open.Allocated;
        open.Entry.Ticks += ticks - open.ChildTicks;
        open.Entry.Bytes += bytes - open.ChildBytes;
        open.Entry.Calls++;
        if (_depth > 0)
        {
            _open[_depth - 1].ChildTicks += ticks;
            _open[_depth - 1].ChildBytes += bytes;
        }
    }

    public void Clear() => _entries.Clear();

    /// <summary>The pieces that cost most (by time), then every piece that allocated, per frame.</summary>
    public void Print(int frames, int top)
    {
        var entries = _entries.Values.OrderByDescending(e => e.Ticks).ToList();
        var total = entries.Sum(e => e.Ticks);
        Console.WriteLine($"profile over {frames} frames, {Milliseconds(total) / frames:F3} ms/frame measured in pieces (the rest is the loop itself):");
        foreach (var entry in entries.Take(top))
            Console.WriteLine($"  {Milliseconds(entry.Ticks) / frames,8:F3} ms {entry.Bytes / (double)frames,9:F1} B {entry.Calls / (double)frames,8:F1} calls  {entry.Name}");
        var allocating = entries.Where(e => e.Bytes > 0).OrderByDescending(e => e.Bytes).ToList();
        if (allocating.Count == 0)
            Console.WriteLine("  no piece allocated");
        foreach (var entry in allocating)
            Console.WriteLine($"  allocates {entry.Bytes / (double)frames,9:F1} B/frame ({entry.Calls} calls)  {entry.Name}");
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // a routine's piece is its state machine box: name the async method inside it
    internal static string NameOf(Type type)
    {
        while (type.IsGenericType && type.Name.StartsWith("AsyncStateMachineBox", StringComparison.Ordinal))
            type = type.GetGenericArguments()[^1];
        var name = type.FullName ?? type.Name;
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[(dot + 1)..] : name;
    }
}
