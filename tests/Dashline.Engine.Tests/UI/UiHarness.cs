/*
 * Gives the UI tests a World, a Canvas and helpers that build elements and play input. Rect and
 * Add place elements under the canvas unless given a parent, and Step applies input and then runs
 * one World frame. Results such as screen rectangles and selection are read after a step.
 * Disposing the harness disposes the world.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

/// <summary>A world with one canvas and a scripted pointer and keyboard, one frame per call.</summary>
internal sealed class UiHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public UiHarness(int width = 1920, int height = 1080)
    {
        World = new World();
        // The window size is set before the canvas exists and before any frame, so the first
        // layout already uses it.
        World.Input.WindowWidth = width;
        World.Input.WindowHeight = height;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public InputState Input => World.Input;

    public UiSystem Ui => UiSystem.Of(World);

    public UiRect Rect(string name, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent ?? Canvas.Transform);
        return o.AddComponent<UiRect>();
    }

    public T Add<T>(string name, Vector2 anchor, Vector2 size, Transform? parent = null)
        where T : Component, new()
    {
        var rect = Rect(name, parent);
        // The rectangle is added and sized first, and the control then joins the same object, so
        // it finds its UiRect in place.
        rect.SetPoint(anchor, size);
        return rect.Object.AddComponent<T>();
    }

    /// <summary>Runs one frame after applying the given input changes.</summary>
    public void Step(Vector2? pointer = null, bool? down = null, string typed = "", Key? press = null, Key? release = null)
    {
        // Input for a frame has to be set between BeginFrame and World.Frame. Tests that set
        // gamepad input by hand keep the same order.
        Input.BeginFrame();
        if (pointer is Vector2 p)
        {
            Input.PointerPosition = p;
        }

        // Null means no change, not released: a pointer or key pressed in one step stays down
        // through later steps until a step releases it.
        if (down is bool d)
        {
            Input.SetPointer(d);
        }

        if (press is Key k)
        {
            Input.SetKey(k, true);
        }

        if (release is Key r)
        {
            Input.SetKey(r, false);
        }

        foreach (char c in typed)
        {
            Input.AddTypedCharacter(c);
        }

        World.Frame(Dt);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Step(press: key);
        Step(release: key);
    }

    public void Click(Vector2 at)
    {
        // The release passes no position, so it happens where the press did and the pointer stays
        // there afterwards.
        Step(pointer: at, down: true);
        Step(down: false);
    }

    public void Dispose() => World.Dispose();
}
