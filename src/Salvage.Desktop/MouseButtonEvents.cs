using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Salvage.Platform;

namespace Salvage.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system delivered them.
/// raylib keeps only the button's state at the end of its event poll, so a click whose press and
/// release arrive within one frame (a quick tap on a touchpad, a script) reads as nothing at all.
/// The window library under raylib tells each button event to a callback stored in its window
/// record; this class puts its own callback in that slot, records the event and hands it on to
/// raylib's, so raylib still sees every event as before.
///
/// The window library is linked into raylib and not exported, so the slot is found by the shape of
/// the record's callback table (the callbacks raylib sets are pointers into raylib's own code, the
/// ones it leaves alone are empty). Where the table cannot be found (another platform, another
/// raylib build) <see cref="IsHooked"/> is false and the caller falls back to raylib's edges.
/// </summary>
public static unsafe class MouseButtonEvents
{
    public readonly struct ButtonEvent
    {
        public readonly int Button;
        public readonly bool Pressed;

        public ButtonEvent(int button, bool pressed)
        {
            Button = button;
            Pressed = pressed;
        }
    }

    // The window record's callback table: window pos, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor pos, cursor enter, scroll, key, char,
    // char with mods, drop. 1: raylib sets it, 0: raylib leaves it empty, -1: either.
    private static readonly int[] TableShape = { -1, 1, 0, 0, 1, 1, 1, 0, -1, 1, 1, 1, 1, 1, 1, 0, 1 };
    private const int MouseButtonSlot = 9;
    private const int SearchBytes = 4096;
    private const int MaxEvents = 64;

    private static readonly ButtonEvent[] _events = new ButtonEvent[MaxEvents];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsHooked { get; private set; }

    /// <summary>Puts the recording callback in place; call once, after the window is open.</summary>
    public static bool Hook()
    {
        if (IsHooked) return true;
        if (!OperatingSystem.IsLinux()) return false; // raylib hands out the window record only there
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || !TryFindRaylib(out var start, out var end)) return false;
            var table = FindTable((nint*)window, start, end);
            if (table == null) return false;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[MouseButtonSlot];
            table[MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&Record;
            IsHooked = true;
        }
        catch (Exception error) when (error is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"Mouse button events are read once per frame: {error.Message}");
        }
        return IsHooked;
    }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<ButtonEvent> Events => new(_events, 0, _count);

    public static void Clear() => _count = 0;

    private static nint* FindTable(nint* window, nint start, nint end)
    {
        var words = SearchBytes / sizeof(nint);
        for (var i = 0; i + TableShape.Length <= words; i++)
        {
            var fits = true;
            for (var k = 0; k < TableShape.Length && fits; k++)
            {
                var value = window[i + k];
                fits = TableShape[k] switch
                {
                    1 => value >= start && value < end,
                    0 => value == 0,
                    _ => value == 0 || (value >= start && value < end),
                };
            }
            if (fits) return window + i;
        }
        return null;
    }

    private static bool TryFindRaylib(out nint start, out nint end)
    {
        foreach (ProcessModule module in Process.GetCurrentProcess().Modules)
        {
            if (!module.ModuleName.StartsWith("libraylib", StringComparison.Ordinal)) continue;
            start = module.BaseAddress;
            end = start + module.ModuleMemorySize;
            return true;
        }
        start = end = 0;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Record(nint window, int button, int action, int mods)
    {
        // the window library's actions: 0 release, 1 press
        if (_count < MaxEvents && (action == 0 || action == 1)) _events[_count++] = new ButtonEvent(button, action == 1);
        _raylibCallback(window, button, action, mods);
    }
}
