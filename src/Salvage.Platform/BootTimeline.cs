using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Salvage.Platform;

/// <summary>
/// Where the start of the game spends its time: named moments in milliseconds from process start,
/// written to the log as one line with the first gameplay frame (`--report-boot`). Off, a mark costs a
/// flag test; on, the first marks of a run are kept and later ones dropped, so it never grows.
/// </summary>
public static class BootTimeline
{
    private const int Capacity = 48;

    private static readonly object _gate = new();
    private static readonly string[] _names = new string[Capacity];
    private static readonly double[] _times = new double[Capacity];
    private static readonly double[] _jit = new double[Capacity];
    private static readonly long[] _methods = new long[Capacity];
    private static int _count;
    private static DateTime _processStart;

    public static bool Enabled { get; private set; }

    /// <summary>Starts keeping marks; the clock is the process's own start time.</summary>
    public static void Enable()
    {
        lock (_gate)
        {
            _processStart = Process.GetCurrentProcess().StartTime;
            _count = 0;
            Enabled = true;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - (Enabled ? _processStart : Process.GetCurrentProcess().StartTime)).TotalMilliseconds;

    public static void Mark(string name)
    {
        if (!Enabled) return;
        var now = SinceProcessStart();
        lock (_gate)
        {
            if (_count == Capacity) return;
            _names[_count] = name;
            _times[_count] = now;
            _jit[_count] = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            _methods[_count] = System.Runtime.JitInfo.GetCompiledMethodCount();
            _count++;
        }
    }

    /// <summary>"name T, name T, ..." in the order marked (marks from other threads by their time).</summary>
    public static string Describe()
    {
        lock (_gate)
        {
            var order = new int[_count];
            for (var i = 0; i < _count; i++) order[i] = i;
            Array.Sort(order, (a, b) => _times[a].CompareTo(_times[b]));
            var text = new StringBuilder();
            foreach (var i in order)
            {
                if (text.Length > 0) text.Append(", ");
                text.Append(_names[i]).Append(' ').Append(_times[i].ToString("0", CultureInfo.InvariantCulture))
                    .Append(" (jit ").Append(_methods[i]).Append(" methods ").Append(_jit[i].ToString("0", CultureInfo.InvariantCulture)).Append(" ms)");
            }
            return text.ToString();
        }
    }
}
