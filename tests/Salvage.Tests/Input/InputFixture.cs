using System.Numerics;
using Implementations.Input;
using Salvage.Platform;
using Salvage.Tests.Ui;

namespace Salvage.Tests.Input;

/// <summary>A canvas on a 540x960 window, the input manager listening, and a scripted pointer.</summary>
internal sealed class InputFixture : IDisposable
{
    public readonly UiFixture Ui = new(540, 960);
    public readonly InputManager Manager = new();
    public readonly ScriptedPointerInput Pointer;

    public InputFixture()
    {
        Pointer = ScriptedPointerInput.Install();
        Manager.Initialize();
    }

    public HeadlessHost Host => Ui.Host;

    /// <summary>Runs frames until every scripted step has been fed, plus the extra frames.</summary>
    public void Play(int extraFrames = 0)
    {
        while (Pointer.Pending > 0) Host.Step();
        Host.Step(extraFrames);
    }

    /// <summary>An interactable image of the given screen-pixel rectangle (at this window, 2 canvas units per pixel).</summary>
    public T Target<T>(string name, UiRect pixels, Transform parent = null) where T : Interactable, new()
    {
        var rect = UiFixture.Rect(parent ?? Ui.Root, name, Vector2.Zero, pixels.Size * 2, pixels.Min * 2, Vector2.Zero);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }

    public void Dispose()
    {
        Manager.Dispose();
        Ui.Dispose();
    }
}

/// <summary>Writes every gesture an interactable raises, in order.</summary>
internal sealed class Recorder
{
    public readonly List<string> Events = new();

    public Recorder(Interactable target)
    {
        target.OnPointerEnter += () => Events.Add("enter");
        target.OnPointerMove += () => Events.Add("move");
        target.OnPointerExit += () => Events.Add("exit");
        target.OnPointerDown += () => Events.Add("down");
        target.OnPointerDrag += () => Events.Add("drag");
        target.OnPointerHold += () => Events.Add("hold");
        target.OnPointerUp += () => Events.Add("up");
        target.OnPointerClick += () => Events.Add("click");
    }

    public string Text => string.Join(" ", Events);
}
