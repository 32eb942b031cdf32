using System.Numerics;
using Implementations.Frame;
using Implementations.Gameplay;
using Implementations.Input;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tools;

/// <summary>
/// Plays the shipped game on the headless host for N frames with seeded random input fed the way a back
/// end feeds it: presses, drags and releases on all ten pointer slots through the scripted pointer (which
/// hands them to the engine's <see cref="PointerDevice"/>), and keyboard and gamepad steering as the axes
/// the desktop back end computes from them. Positions are anywhere: in the window, just off it, huge and
/// non-finite. Nothing of the game's state is written. A fault is an exception escaping a frame, an error
/// logged, a joystick direction that is not finite or longer than 1, or a player position that is not finite.
/// Now and then a shop screen is opened, as a shop in the level opens it, so the random fingers work its
/// buttons (buying with what the kills dropped, closing) too.
/// </summary>
internal sealed class InputFuzz
{
    // invariants are checked every frame, the objects they look at are looked up again this often
    private const int LookupInterval = 30;
    private const int MaxReported = 10;
    // a shop opens about this often; the layer is the one shops show on
    private const int ShopInterval = 1_200;
    private const int ShopLayer = 10;
    private static readonly Type[] Shops = { typeof(WeaponShopScreen), typeof(ArmorShopScreen) };

    private readonly Random _random;
    private readonly int _frames;
    private readonly bool[] _pressed = new bool[PointerDevice.SlotCount];
    private readonly Vector2[] _position = new Vector2[PointerDevice.SlotCount];
    private readonly List<string> _faults = new();
    private readonly HashSet<string> _levels = new();
    private readonly List<Task> _shopOpenings = new();
    private int _shopsOpened;
    private int _presses, _drags, _releases, _nonFinite, _offWindow, _axesChanges, _exceptions, _broken, _unitDeaths;
    private HeadlessHost _host;
    private Joystick _joystick;
    private PlayerController _player;
    private GameplayController _gameplay;
    private Vector3? _lastPlayerPosition;
    private double _walked;

    public InputFuzz(int frames, int seed)
    {
        _frames = frames;
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>Runs the game and prints one summary line; 0 when nothing went wrong, 1 otherwise.</summary>
    public int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "salvage-fuzz-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0;
        try
        {
            using (_host = new HeadlessHost(new EngineOptions { DataPath = data, LogToFile = false }))
            {
                _host.Start(new GameBoot());
                for (; frame < _frames; frame++)
                {
                    QueueInput();
                    if (frame % ShopInterval == ShopInterval / 2) OpenShop();
                    try
                    {
                        _host.Step();
                    }
                    catch (Exception error)
                    {
                        _exceptions++;
                        Fault($"frame {frame}: {FirstLine(error.ToString())}");
                    }
                    Check(frame);
                }
            }
        }
        catch (Exception error)
        {
            // the start or the shutdown threw: the game did not survive the run
            _exceptions++;
            Fault($"frame {frame}: {FirstLine(error.ToString())}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }

        foreach (var opening in _shopOpenings)
            if (opening.IsFaulted)
            {
                _exceptions++;
                Fault($"a shop did not open: {FirstLine(opening.Exception!.InnerException!.ToString())}");
            }
        var errors = log.Errors;
        foreach (var text in errors.Distinct().Take(MaxReported)) Console.WriteLine("logged error: " + FirstLine(text));
        foreach (var fault in _faults) Console.WriteLine("fault: " + fault);
        var ok = _exceptions == 0 && errors.Count == 0 && _broken == 0;
        Console.WriteLine(
            $"fuzz-input: seed {Seed}, {frame} frames in {clock.Elapsed.TotalSeconds:0.0} s, {_presses} presses, {_drags} drags, " +
            $"{_releases} releases, {_offWindow} off-window and {_nonFinite} non-finite positions, {_axesChanges} axes changes, " +
            $"player walked {_walked:0} units, {_unitDeaths} unit deaths, {_shopsOpened} shops opened, levels seen: {string.Join(" ", _levels.OrderBy(l => l))}; " +
            $"{_exceptions} exceptions, {errors.Count} errors logged, {_broken} frames with a broken invariant: {(ok ? "ok" : "FAILED")}");
        return ok ? 0 : 1;
    }

    // --- input -----------------------------------------------------------------------------------

    private void QueueInput()
    {
        var pointer = _host.Pointer;
        // most frames carry pointer changes, some carry none (the slots hold, a zero delta is fed)
        var events = _random.Next(10) switch { < 2 => 0, < 8 => 1, 8 => 2, _ => _random.Next(3, 11) };
        for (var i = 0; i < events; i++)
        {
            var slot = _random.Next(4) == 0 ? _random.Next(PointerDevice.SlotCount) : _random.Next(2);
            var (pressed, position) = NextSlotState(slot);
            if (i == 0)
            {
                if (pressed) pointer.Press(position, slot);
                else pointer.Release(position, slot);
            }
            else
            {
                pointer.AndAt(slot, pressed, position);
            }
        }
        if (_random.Next(8) == 0)
        {
            pointer.SetAxes(NextAxes());
            _axesChanges++;
        }
    }

    private (bool Pressed, Vector2 Position) NextSlotState(int slot)
    {
        var pressed = _pressed[slot];
        var roll = _random.Next(10);
        Vector2 position;
        if (!pressed)
        {
            // a press (mostly), or a hovering mouse moving without a button
            pressed = roll < 8;
            position = NextPosition();
            if (pressed) _presses++;
        }
        else if (roll < 7)
        {
            // a drag: mostly a small step from where the finger is, sometimes a jump anywhere
            position = roll < 5 && IsFinite(_position[slot])
                ? _position[slot] + new Vector2(Range(-40, 40), Range(-40, 40))
                : NextPosition();
            _drags++;
        }
        else
        {
            pressed = false;
            position = roll < 9 ? _position[slot] : NextPosition();
            _releases++;
        }
        _pressed[slot] = pressed;
        _position[slot] = position;
        if (!IsFinite(position)) _nonFinite++;
        else if (position.X < 0 || position.Y < 0 || position.X > Screen.Width || position.Y > Screen.Height) _offWindow++;
        return (pressed, position);
    }

    /// <summary>Pixels, y up: mostly in the window (often the joystick's lower part), else off it, huge or not finite.</summary>
    private Vector2 NextPosition()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        return _random.Next(20) switch
        {
            < 6 => new Vector2(Range(0, width), Range(0, height * 0.4f)),
            < 12 => new Vector2(Range(0, width), Range(0, height)),
            12 or 13 => new Vector2(Range(-300, width + 300), Range(-300, height + 300)),
            14 => new Vector2(Pick(0f, width, -0f, width - 1, 1), Pick(0f, height, -0f, height - 1, 1)),
            15 or 16 => new Vector2(Huge(), Huge()),
            17 => new Vector2(Weird(), Range(0, height)),
            18 => new Vector2(Range(0, width), Weird()),
            _ => new Vector2(Weird(), Weird()),
        };
    }

    /// <summary>The axes a back end computes: keys held (summed, normalised), a gamepad stick, or both added.</summary>
    private Vector2 NextAxes()
    {
        var keys = Vector2.Zero;
        if (_random.Next(2) == 0) keys.X += 1;
        if (_random.Next(2) == 0) keys.X -= 1;
        if (_random.Next(2) == 0) keys.Y += 1;
        if (_random.Next(2) == 0) keys.Y -= 1;
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys);
        var stick = _random.Next(6) switch
        {
            0 => Vector2.Zero,
            1 => new Vector2(Weird(), Weird()),
            2 => new Vector2(Huge(), Range(-1, 1)),
            _ => new Vector2(Range(-1, 1), Range(-1, 1)),
        };
        return _random.Next(4) switch { 0 => Vector2.Zero, 1 => keys, 2 => stick, _ => keys + stick };
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private float Pick(params float[] values) => values[_random.Next(values.Length)];

    private float Huge()
    {
        var magnitude = Pick(1e5f, 1e7f, 1e9f, 1e18f, 1e30f, float.MaxValue, float.Epsilon);
        return _random.Next(2) == 0 ? magnitude : -magnitude;
    }

    private float Weird() => Pick(float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, -0f);

    /// <summary>Shows a shop screen through the game's UI manager, as a shop the player walks into does.</summary>
    private void OpenShop()
    {
        var scope = Find<Implementations.Frame.GameScope>();
        if (scope?.Container == null) return;
        var ui = (UiManager)scope.Container.Resolve(typeof(UiManager));
        var shop = Shops[_random.Next(Shops.Length)];
        if (ui.ContainsUiElement<ShopScreenBase>(shop)) return;
        _shopOpenings.Add(ui.ShowUiElement<ShopScreenBase>(ShopLayer, shop));
        _shopsOpened++;
    }

    // --- checks ----------------------------------------------------------------------------------

    private void Check(int frame)
    {
        if (frame % LookupInterval == 0) LookUp();
        if (_joystick.Exists())
        {
            var direction = _joystick.Direction;
            if (!IsFinite(direction) || direction.Length() > 1.0001f)
                Broken($"frame {frame}: the joystick direction is {direction}");
        }
        if (_player.Exists())
        {
            var position = _player.SceneObject.Transform.Position;
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
                Broken($"frame {frame}: the player stands at {position}");
            // a respawn is a jump, not a walk
            else if (_lastPlayerPosition is { } last && Vector3.Distance(last, position) < 1f) _walked += Vector3.Distance(last, position);
            _lastPlayerPosition = position;
        }
    }

    private void LookUp()
    {
        _joystick = Find<Joystick>(includeInactive: true);
        _player = Find<PlayerController>();
        var gameplay = Find<GameplayController>();
        if (!ReferenceEquals(gameplay, _gameplay))
        {
            if (_gameplay != null) _gameplay.OnUnitDead -= UnitDeadHandler;
            _gameplay = gameplay;
            if (_gameplay != null) _gameplay.OnUnitDead += UnitDeadHandler;
        }
        foreach (var scene in _host.Scenes.LoadedScenes) _levels.Add(scene.Name);
    }

    private void UnitDeadHandler() => _unitDeaths++;

    private T Find<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in Scenes())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    private IEnumerable<Scene> Scenes()
    {
        yield return _host.Scenes.DontDestroyOnLoadScene;
        foreach (var scene in _host.Scenes.LoadedScenes) yield return scene;
    }

    private void Broken(string text)
    {
        _broken++;
        Fault(text);
    }

    private void Fault(string text)
    {
        if (_faults.Count < MaxReported) _faults.Add(text);
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
