/*
 * Sets up the world that the UI tests share and wraps the steps they repeat: placing rectangles
 * and images, asking what lies under a point, and sending a click or tap. Disposing the scene
 * disposes its host, so tests hold it in a using.
 */
using System.Numerics;
using Slowshot.Engine.UI;

namespace Slowshot.Engine.Tests.UI;

/// <summary>A headless world with one 1280×720 canvas, and helpers to feed the pointer.</summary>
internal sealed class UiTestScene : IDisposable
{
    /// <summary>
    /// The screen size is set before the canvas is made and stepped, so the first frame already
    /// scales to the requested window.
    /// </summary>
    public UiTestScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        ScreenState.For(Host.World).SetSize(width, height);
        Canvas = Ui.CreateCanvas("Canvas");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public InputState Input => InputState.For(Host.World);

    public RectTransform Rect(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Ui.CreateRectTopLeft(name, parent ?? Canvas.Transform, x, y, w, h);

    public Image ImageAt(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Ui.AddImage(Rect(name, x, y, w, h, parent), Color.White);

    public string? HitName(float x, float y) => UiRaycaster.RaycastFresh(Host.World, new Vector2(x, y))?.GameObject.Name;

    public void MouseClick(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(MouseButton.Left, true);
        // Press and release get a step each, so that one frame sees the button down and the next
        // sees it up.
        Host.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Tap(float x, float y, int finger = 3)
    {
        Input.SetTouch(finger, new Vector2(x, y));
        Host.Step();
        Input.EndTouch(finger);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
