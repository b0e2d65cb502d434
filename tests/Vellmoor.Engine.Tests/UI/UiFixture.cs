using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Hosting;
using Vellmoor.Engine.Input;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;

namespace Vellmoor.Engine.Tests.UI;

/// <summary>
/// A 1280×720 application with an event system and one overlay canvas whose reference resolution equals the
/// window, so canvas units are screen pixels. Pointer helpers take bottom-left screen coordinates.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(Action<UiFixture>? build = null)
    {
        // The scene loads after the host exists, so the build can reach the fixture's application.
        Host = new HeadlessHost();
        App.LoadScene(new TestScenes.LambdaScene("UI", _ =>
        {
            Events = UiFactory.CreateEventSystem();
            Canvas = UiFactory.CreateCanvas("Canvas", 0, new Vector2(1280f, 720f));
            build?.Invoke(this);
        }));
        App.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Application App => Host.App;

    public HeadlessPlatform Platform => Host.Platform;

    public EventSystem Events { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public Transform Root => Canvas.Transform;

    /// <summary>A button whose centre is at <paramref name="centre"/> in screen pixels.</summary>
    public Button AddButton(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var button = UiFactory.CreateButton(name, parent ?? Root, name, Vector2.Zero, size, Color.Gray, Color.White);
        button.RectTransform.Position = centre;
        return button;
    }

    /// <summary>Moves the pointer (applied at the next frame's input poll).</summary>
    public void MoveTo(Vector2 screen) => Platform.MoveMouse(new Vector2(screen.X, App.ScreenHeight - screen.Y));

    public void Press(Vector2 screen)
    {
        MoveTo(screen);
        Platform.MouseButton(MouseButton.Left, true);
        App.RunFrame();
    }

    public void Release()
    {
        Platform.MouseButton(MouseButton.Left, false);
        App.RunFrame();
    }

    public void Key(Key key, bool down)
    {
        if (down)
        {
            Platform.KeyDown(key);
        }
        else
        {
            Platform.KeyUp(key);
        }
        App.RunFrame();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Holds a key for one frame, then lets it go for one frame.</summary>
    public void Tap(Key key)
    {
        Key(key, true);
        Key(key, false);
    }

    public void Dispose() => Host.Dispose();
}
