/*
 * Builds a small UI for the tests and plays a finger on it. The constructor makes the host, sets
 * the screen size and adds the first canvas; Add and AddButton then place elements on it or under
 * a given parent. Press, Move and Release each pass the input to the host's InputSystem and step
 * the host once, so a test can assert right after them.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

/// <summary>A host with one scaled canvas and helpers to build elements and tap them with a finger.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new GameHost();
        Host.World.ScreenWidth = width;
        Host.World.ScreenHeight = height;
        Canvas = AddCanvas("Canvas", 0);
    }

    public GameHost Host { get; }

    public Canvas Canvas { get; }

    public InputSystem Input => Host.World.Input;

    /// <summary>
    /// In screen pixels, the same space Press and Move take; the object must have a RectTransform.
    /// </summary>
    public static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element centred at <paramref name="position"/> (reference units from the parent's centre).</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null, bool withImage = true)
        where T : Component, new()
    {
        var go = new GameObject(name, parent ?? Canvas.Transform);
        RectTransform.Of(go).SetCentered(position, size);
        // Fingers reach an element through a Graphic, so a type that is not one itself, such as
        // Button or Slider, gets an Image first. Text and Image are graphics already.
        if (withImage && !typeof(Graphic).IsAssignableFrom(typeof(T)))
        {
            go.AddComponent<Image>();
        }

        return go.AddComponent<T>();
    }

    public Button AddButton(string name, Vector2 position, Vector2 size, Transform? parent = null) => Add<Button>(name, position, size, parent);

    /// <summary>
    /// Later Move and Release calls must name the same finger to continue this press.
    /// </summary>
    public void Press(Vector2 point, int finger = 0)
    {
        Input.PressFinger(finger, point);
        Host.Step();
    }

    public void Move(Vector2 point, int finger = 0)
    {
        Input.MoveFinger(finger, point);
        Host.Step();
    }

    public void Release(int finger = 0)
    {
        Input.ReleaseFinger(finger);
        Host.Step();
    }

    /// <summary>
    /// Takes two steps, one for the press and one for the release, with finger 0.
    /// </summary>
    public void Tap(Vector2 point)
    {
        Press(point);
        Release();
    }
}
