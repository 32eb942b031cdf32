/*
 * Checks that a receiver puts the camera published under its key onto its canvas, ignores other
 * keys, and stops listening while its object is inactive. Cameras are told apart by reference.
 */
using Implementations.Frame;
using Implementations.UI;
using Salvage.Platform;

namespace Salvage.Tests.Ui;

public class CameraReceiverTests
{
    private const string Key = "Ui Camera";

    private static Camera NewCamera(string name) => new SceneObject(name).AddComponent<Camera>();

    [Fact]
    public void The_canvas_follows_every_camera_published_under_the_key_while_the_receiver_is_enabled()
    {
        using var ui = new UiFixture();
        var data = new DataManager();
        var first = NewCamera("first");
        data.SetData(Key, first);
        // Created inactive so that the key and canvas are set before the component is first
        // enabled.
        var holder = new SceneObject("receiver", ui.Root, active: false);
        var receiver = holder.AddComponent<CameraReceiver>();
        receiver.Key = Key;
        receiver.Canvas = ui.Canvas;
        holder.SetActive(true);

        // The first camera was published earlier, so the receiver must pick up the stored value as
        // well as later changes.
        receiver.Construct(data);
        Assert.Same(first, ui.Canvas.WorldCamera);

        ui.Host.Step(2);
        var second = NewCamera("second");
        data.SetData(Key, second);
        Assert.Same(second, ui.Canvas.WorldCamera);
        data.SetData("Other Camera", NewCamera("other key"));
        Assert.Same(second, ui.Canvas.WorldCamera);

        holder.SetActive(false);
        data.SetData(Key, NewCamera("while disabled"));
        Assert.Same(second, ui.Canvas.WorldCamera);

        holder.SetActive(true);
        ui.Host.Step(2);
        var third = NewCamera("third");
        data.SetData(Key, third);
        Assert.Same(third, ui.Canvas.WorldCamera);
    }
}
