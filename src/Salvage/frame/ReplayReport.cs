using System.Globalization;
using Implementations.Input;
using Implementations.UI;
using Salvage.Platform;

namespace Implementations.Frame;

/// <summary>
/// What a replayed run ends in, written to the log so a script can check it: the joystick's
/// direction and the sound toggle's label at the last frame.
/// </summary>
public static class ReplayReport
{
    public static void Write(Engine engine, int frame)
    {
        var joystick = Find<Joystick>(engine);
        Log.Info(joystick != null
            ? string.Create(CultureInfo.InvariantCulture, $"Joystick direction at frame {frame}: ({joystick.Direction.X:0.###}, {joystick.Direction.Y:0.###})")
            : $"Joystick direction at frame {frame}: no joystick in the loaded scenes");
        var toggle = Find<SoundToggle>(engine);
        if (toggle != null) Log.Info($"Sound toggle at frame {frame}: '{toggle.Label?.Content}'");
    }

    private static T Find<T>(Engine engine) where T : Component
    {
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var found = Find<T>(scenes[s]);
            if (found != null) return found;
        }
        return Find<T>(engine.Scenes.DontDestroyOnLoadScene);
    }

    private static T Find<T>(Scene scene) where T : Component
    {
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            var found = roots[r].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }
}
