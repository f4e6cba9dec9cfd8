using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Collections;
using Dashline.Engine.Input;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// Lays out the canvases and routes the pointer and keyboard to UI elements. It runs at two points of each frame:
/// <list type="bullet">
/// <item>At the start of the frame (before the physics steps and frame updates, see <see cref="IFrameBeginSystem"/>):
/// layout for the current window size, then this frame's pointer press and release, hover, the Space hold of
/// <see cref="UiPointerArea"/>s, the focused text field's typing and the keyboard and gamepad's selection (arrows,
/// Tab, Enter; D-pad, stick, shoulders, A: see <see cref="Selected"/>). So every component sees this frame's presses
/// in its physics step and frame update. A headless world (never drawn, no one pointing) does this only in frames
/// whose input has something for the UI: a pointer that moved, pressed, held or released, Space or the gamepad's run
/// hold, a key or button that moves or presses the selection, a press or a text field in progress.</item>
/// <item>After the late updates: <see cref="UiFollowTarget"/>s move to their scene points and the layout runs again,
/// so what is drawn reflects everything components changed during the frame (neither in a headless world, which is
/// never drawn).</item>
/// <item>After a scene load at the end of a frame: layout once more, so the new scene's UI is in the frame drawn next
/// (not in a headless world either).</item>
/// </list>
/// Draw order (<see cref="DrawList"/>): canvases by sort order, then depth first — a parent before its children,
/// earlier siblings before later ones; the later an element, the more on top. The pointer goes to the topmost element
/// under it that catches the pointer (a selectable, or a graphic with <see cref="UiGraphic.RaycastTarget"/>), and
/// from it to the nearest selectable on it or above it. Nothing here allocates per frame.
/// </summary>
public sealed class UiSystem : IWorldSystem, IFrameBeginSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<UiRect> _drawList = new(128);
    private readonly List<UiSelectable> _selectables = new(32);
    private readonly List<UiFollowTarget> _followers = new(16);
    private readonly List<UiSelectable> _candidates = new(32);
    private UiSelectable? _pressed;
    private UiSelectable? _hovered;
    private UiTextInput? _focused;
    private UiSelectable? _selected;
    private bool _navigating;
    private Vector2 _navigationPointer;
    private bool _runHeld;
    private InputAction _repeating = InputAction.Count;
    private float _repeatIn;

    // The pointer position routed last (none yet: the first frame routes).
    private Vector2 _lastPointer = new(float.NaN);

    private UiSystem(World world)
    {
        _world = world;
    }

    /// <summary>Every laid-out element in draw order, from the last layout.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    /// <summary>The enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The element that has the current pointer press, or null.</summary>
    public UiSelectable? Pressed => _pressed;

    /// <summary>The element under the pointer, or null.</summary>
    public UiSelectable? Hovered => _hovered;

    /// <summary>The text field with the keyboard, or null.</summary>
    public UiTextInput? Focused => _focused;

    /// <summary>True when the pointer was over an element that catches it at the last routing (the scene behind should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Seconds an arrow (or D-pad, or stick direction) is held before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held arrow.</summary>
    public const float RepeatInterval = 0.09f;

    /// <summary>
    /// The control the keyboard and gamepad have selected, or null. It follows the pointer's hover, so the two never
    /// disagree; the painter marks it while <see cref="NavigationActive"/>.
    /// </summary>
    public UiSelectable? Selected => _selected;

    /// <summary>True from the last arrow, Tab, D-pad or stick move until the pointer moves or presses again: the selection is shown.</summary>
    public bool NavigationActive => _navigating;

    /// <summary>True in a frame in which Enter or gamepad A pressed the selected control (the scene behind should not act on it too).</summary>
    public bool SubmitHandled { get; private set; }

    /// <summary>
    /// Selects <paramref name="selectable"/> for the keyboard and gamepad and shows the selection at once (a screen
    /// opened with a key); the pointer moving hides it again.
    /// </summary>
    public void SelectAndShow(UiSelectable? selectable)
    {
        Select(selectable);
        SetNavigating(selectable is not null);
    }

    /// <summary>
    /// Moves the selection to <paramref name="selectable"/> as a screen opens or closes: shown when the selection was
    /// shown (the player is on the keys), hidden otherwise.
    /// </summary>
    public void MoveSelection(UiSelectable? selectable)
    {
        bool shown = _navigating;
        Select(selectable);
        SetNavigating(shown && selectable is not null);
    }

    /// <summary>Selects <paramref name="selectable"/> for the keyboard and gamepad (null: nothing).</summary>
    public void Select(UiSelectable? selectable)
    {
        if (selectable == _selected)
        {
            return;
        }

        if (_selected is not null)
        {
            _selected.IsNavigationSelected = false;
        }

        _selected = selectable;
        if (selectable is not null)
        {
            selectable.IsNavigationSelected = _navigating;
        }
    }

    /// <summary>The world's UI system, created on first use.</summary>
    public static UiSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem(world));
    }

    /// <summary>Lays every canvas out for the window size in the world's input state and rebuilds the draw list.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        _drawList.Clear();
        long frame = _world.Time.FrameCount;
        float w = MathF.Max(1f, _world.Input.WindowWidth);
        float h = MathF.Max(1f, _world.Input.WindowHeight);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || IsInsideAnotherCanvas(canvas))
            {
                continue;
            }

            canvas.SetWindow(w, h);
            var root = RectOf(canvas.Object);
            var box = new Box(0f, 0f, w, h);
            if (root is not null)
            {
                Store(root, canvas, box, h, Vector2.One, root.Alpha, frame);
                _drawList.Add(root);
            }

            LayoutChildren(canvas.Transform, canvas, box, h, Vector2.One, root?.Alpha ?? 1f, frame);
        }
    }

    /// <summary>The topmost laid-out element at <paramref name="point"/> (window pixels) that catches the pointer, or null.</summary>
    public UiRect? RaycastTop(Vector2 point)
    {
        long frame = _world.Time.FrameCount;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var rect = _drawList[i];
            if (rect.IsDestroyed || rect.LayoutFrame != frame || rect.EffectiveAlpha <= 0.001f || !rect.Object.ActiveInHierarchy)
            {
                continue;
            }

            if (rect.ScreenRect.Contains(point) && CatchesPointer(rect.Object))
            {
                return rect;
            }
        }

        return null;
    }

    /// <summary>
    /// The selectable a press at <paramref name="point"/> (window pixels) would go to now: the nearest selectable on
    /// or above the topmost element there, or null (nothing there, or it is not interactable).
    /// </summary>
    public UiSelectable? SelectableAt(Vector2 point)
    {
        var hit = RaycastTop(point);
        return hit is null ? null : HandlerFor(hit);
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> (null: to nobody); the field that loses it ends its edit.</summary>
    public void SetFocus(UiTextInput? field)
    {
        if (field == _focused)
        {
            return;
        }

        var old = _focused;
        _focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    /// <inheritdoc />
    public void OnFrameBegin(float deltaTime)
    {
        // A headless world is never drawn and no one points at it: its layout serves only pointer and keyboard routing,
        // so it runs while the input (a test driving the world) has something for the UI.
        var input = _world.Input;
        SubmitHandled = false;
        if (_world.Headless && !HasUiInput(input))
        {
            return;
        }

        _lastPointer = input.PointerPosition;
        UpdateLayout();
        Route(input);
    }

    // Anything routing would act on: the pointer moved, pressed, held or released, Space held or let go (pointer
    // areas), a press or a text field still in progress.
    // The selection's keys and buttons count while held (they repeat), and a gamepad's run hold when it changes.
    private bool HasUiInput(InputState input) =>
        input.PointerDown || input.PointerPressed || input.PointerReleased || input.PointerPosition != _lastPointer
        || input.IsKeyDown(Key.Space) || input.IsKeyReleased(Key.Space) || _pressed is not null || _focused is not null
        || input.IsGamepadRunHeld || _runHeld || HasNavigationInput(input);

    private static bool HasNavigationInput(InputState input)
    {
        for (var a = InputAction.Up; a <= InputAction.Submit; a++)
        {
            if (input.IsActionDown(a))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The frame that loaded a scene is drawn right after the load: its new canvases are laid out now, so that
    /// frame shows the new scene's UI (a loading curtain, say) instead of none. A headless world is never drawn.
    /// </summary>
    public void OnSceneLoaded()
    {
        if (!_world.Headless)
        {
            UpdateLayout();
        }
    }

    /// <inheritdoc />
    public void OnLateFrame(float deltaTime)
    {
        // Followers and this layout are for drawing; a headless world is never drawn, and the next frame lays out
        // again first.
        if (_world.Headless)
        {
            return;
        }

        if (_followers.Count > 0)
        {
            MoveFollowers();
        }

        UpdateLayout();
    }

    internal void Register(Canvas canvas) => _canvases.AddOnce(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiSelectable selectable) => _selectables.AddOnce(selectable);

    internal void Unregister(UiSelectable selectable) => _selectables.Remove(selectable);

    internal void Register(UiFollowTarget follower) => _followers.AddOnce(follower);

    internal void Unregister(UiFollowTarget follower) => _followers.Remove(follower);

    /// <summary>The element can no longer take the pointer: end its press, hover and focus now.</summary>
    internal void Forget(UiSelectable selectable)
    {
        if (_pressed == selectable)
        {
            _pressed = null;
        }

        selectable.ReleaseSilently();
        if (selectable is UiPointerArea area)
        {
            area.SetSpaceHeld(false);
        }

        if (_hovered == selectable)
        {
            _hovered = null;
            selectable.IsHovered = false;
        }

        if (_focused == selectable)
        {
            SetFocus(null);
        }

        if (_selected == selectable)
        {
            Select(null);
        }
    }

    private void Route(InputState input)
    {
        var hitRect = RaycastTop(input.PointerPosition);
        PointerOverUi = hitRect is not null;
        var handler = hitRect is null ? null : HandlerFor(hitRect);
        if (handler != _hovered)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = handler;
            if (handler is not null)
            {
                handler.IsHovered = true;
            }
        }

        // A press and a release inside one frame: the held state after them tells their order.
        if (input.PointerPressed && input.PointerReleased && !input.PointerDown)
        {
            Press(handler);
            Release(handler);
        }
        else
        {
            if (input.PointerReleased)
            {
                Release(handler);
            }

            if (input.PointerPressed)
            {
                Press(handler);
            }
        }

        // While game time stands still (a paused race) the keys' hold stays as it was, so a race resumes exactly.
        _runHeld = input.IsGamepadRunHeld;
        bool space = _focused is null && (input.IsKeyDown(Key.Space) || _runHeld);
        bool timeRuns = _world.Time.TimeScale > 0f;
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (_selectables[i] is UiPointerArea area && timeRuns)
            {
                area.SetSpaceHeld(space && area.HoldWithSpace && area.Interactable && area.IsActiveAndEnabled);
            }
        }

        Navigate(input);

        if (_focused is not null)
        {
            if (!_focused.IsActiveAndEnabled || !_focused.Interactable || !_focused.HandleKeyboard(input, _world.Time.UnscaledDeltaTime))
            {
                SetFocus(null);
            }
        }
    }

    // The keyboard and gamepad: arrows (D-pad, stick) move the selection to the nearest control that way, Tab and the
    // shoulders step through the controls in draw order, Left and Right change a selected slider (or step a carousel that takes them), Enter or A presses
    // the selected control. Only the topmost canvas that offers a navigable control takes part, so a dialog keeps the
    // keys to itself. The pointer's hover moves the selection too; moving or pressing the pointer hides it again.
    private void Navigate(InputState input)
    {
        if (input.PointerPressed || Vector2.DistanceSquared(input.PointerPosition, _navigationPointer) > 4f)
        {
            SetNavigating(false);
        }

        _navigationPointer = input.PointerPosition;
        if (_focused is not null)
        {
            // The text field has the keys.
            _repeating = InputAction.Count;
            return;
        }

        var scope = CollectCandidates();
        if (_selected is not null && (scope is null || !_candidates.Contains(_selected)))
        {
            Select(null);
        }

        if (!_navigating && _hovered is not null && _candidates.Contains(_hovered))
        {
            Select(_hovered);
        }

        if (scope is null)
        {
            _repeating = InputAction.Count;
            return;
        }

        var move = DirectionThisFrame(input, _world.Time.UnscaledDeltaTime);
        bool submit = input.IsActionPressed(InputAction.Submit);
        if (move == InputAction.Count && !submit)
        {
            return;
        }

        bool wasShown = _navigating;
        SetNavigating(true);
        if (_selected is null)
        {
            // The first key only shows where the selection starts.
            Select(scope.FirstSelected is { } first && _candidates.Contains(first) ? first : _candidates[0]);
            return;
        }

        if (submit)
        {
            if (wasShown || _selected.IsHovered)
            {
                SubmitHandled = Submit(_selected);
            }

            return;
        }

        if (_selected.TakesLeftRight && move is InputAction.Left or InputAction.Right)
        {
            _selected.OnStep(move == InputAction.Left ? -1 : 1);
            return;
        }

        var next = move switch
        {
            InputAction.Next => Step(_selected, 1),
            InputAction.Previous => Step(_selected, -1),
            _ => Nearest(_selected, move),
        };
        if (next is not null)
        {
            Select(next);
        }
    }

    private void SetNavigating(bool navigating)
    {
        _navigating = navigating;
        if (_selected is not null)
        {
            _selected.IsNavigationSelected = navigating;
        }
    }

    // A direction pressed this frame, or held long enough to repeat; Tab and the shoulders do not repeat.
    private InputAction DirectionThisFrame(InputState input, float dt)
    {
        if (input.IsActionPressed(InputAction.Next))
        {
            return InputAction.Next;
        }

        if (input.IsActionPressed(InputAction.Previous))
        {
            return InputAction.Previous;
        }

        for (var a = InputAction.Up; a <= InputAction.Right; a++)
        {
            if (input.IsActionPressed(a))
            {
                _repeating = a;
                _repeatIn = RepeatDelay;
                return a;
            }
        }

        if (_repeating != InputAction.Count && input.IsActionDown(_repeating))
        {
            _repeatIn -= dt;
            if (_repeatIn <= 0f)
            {
                _repeatIn += RepeatInterval;
                return _repeating;
            }
        }
        else
        {
            _repeating = InputAction.Count;
        }

        return InputAction.Count;
    }

    // The navigable controls of the topmost canvas that has any, in draw order; returns that canvas.
    private Canvas? CollectCandidates()
    {
        _candidates.Clear();
        long frame = _world.Time.FrameCount;
        Canvas? scope = null;
        for (int i = _drawList.Count - 1; i >= 0 && scope is null; i--)
        {
            if (IsCandidate(_drawList[i], frame) is not null)
            {
                scope = _drawList[i].Canvas;
            }
        }

        if (scope is null)
        {
            return null;
        }

        for (int i = 0; i < _drawList.Count; i++)
        {
            var rect = _drawList[i];
            if (rect.Canvas == scope && IsCandidate(rect, frame) is { } s)
            {
                _candidates.Add(s);
            }
        }

        return scope;
    }

    private static UiSelectable? IsCandidate(UiRect rect, long frame)
    {
        if (rect.IsDestroyed || rect.LayoutFrame != frame || rect.EffectiveAlpha <= 0.01f || rect.Canvas is not { Navigable: true }
            || rect.ScreenRect.Width <= 0f || !rect.Object.ActiveInHierarchy)
        {
            return null;
        }

        var comps = rect.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiSelectable { Navigable: true, Interactable: true } s && s.IsActiveAndEnabled)
            {
                return s;
            }
        }

        return null;
    }

    private UiSelectable? Step(UiSelectable from, int by)
    {
        int i = _candidates.IndexOf(from);
        int n = _candidates.Count;
        return n == 0 ? null : _candidates[(((i < 0 ? 0 : i) + by) % n + n) % n];
    }

    // The control whose centre lies most nearly that way from the selected one's: the distance along the direction
    // plus twice the distance across it, so a control straight ahead beats a nearer one off to the side.
    private UiSelectable? Nearest(UiSelectable from, InputAction direction)
    {
        var origin = from.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
        var dir = direction switch
        {
            InputAction.Up => new Vector2(0f, -1f),
            InputAction.Down => new Vector2(0f, 1f),
            InputAction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from)
            {
                continue;
            }

            var d = (c.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    // Enter or A on the selected control: a button clicks, a toggle flips, a text field takes the keys.
    private bool Submit(UiSelectable selected)
    {
        switch (selected)
        {
            case UiButton button:
                button.Click();
                return true;
            case UiToggle toggle:
                toggle.IsOn = !toggle.IsOn;
                return true;
            case UiTextInput field:
                SetFocus(field);
                return true;
            default:
                return false;
        }
    }

    private void Press(UiSelectable? handler)
    {
        if (_focused is not null && handler != _focused)
        {
            SetFocus(null);
        }

        if (_pressed is not null)
        {
            // A press without a release in between (a lost release event): end the old one first.
            var old = _pressed;
            _pressed = null;
            old.PointerUp(false);
        }

        if (handler is not null && handler.Interactable && handler.IsActiveAndEnabled)
        {
            _pressed = handler;
            handler.PointerDown();
        }
    }

    private void Release(UiSelectable? handler)
    {
        if (_pressed is null)
        {
            return;
        }

        var p = _pressed;
        _pressed = null;
        p.PointerUp(handler == p);
    }

    private static UiSelectable? HandlerFor(UiRect hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiSelectable s && s.IsActiveAndEnabled)
                {
                    return s.Interactable ? s : null;
                }
            }

            if (CanvasOf(t.Object) is not null)
            {
                break;
            }
        }

        return null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiSelectable s && s.IsActiveAndEnabled)
            {
                return true;
            }

            if (c is UiGraphic g && g.IsActiveAndEnabled && g.RaycastTarget)
            {
                return true;
            }
        }

        return false;
    }

    private void LayoutChildren(Transform parent, Canvas canvas, Box box, float windowHeight, Vector2 scale, float alpha, long frame)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.Object;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var rect = RectOf(obj);
            if (rect is null || !rect.Enabled)
            {
                LayoutChildren(child, canvas, box, windowHeight, scale, alpha, frame);
                continue;
            }

            float s = canvas.ScaleFactor;
            var aMin = new Vector2(box.MinX + (rect.AnchorMin.X * box.Width), box.MinY + (rect.AnchorMin.Y * box.Height));
            var aMax = new Vector2(box.MinX + (rect.AnchorMax.X * box.Width), box.MinY + (rect.AnchorMax.Y * box.Height));
            var min = aMin + (rect.OffsetMin * scale * s);
            var max = aMax + (rect.OffsetMax * scale * s);
            var pivot = min + (rect.Pivot * (max - min));
            var own = rect.Scale * rect.VisualScale;
            min = pivot + ((min - pivot) * own);
            max = pivot + ((max - pivot) * own);
            var childBox = new Box(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
            var childScale = scale * own;
            float childAlpha = alpha * rect.Alpha;
            Store(rect, canvas, childBox, windowHeight, childScale, childAlpha, frame);
            _drawList.Add(rect);
            LayoutChildren(child, canvas, childBox, windowHeight, childScale, childAlpha, frame);
        }
    }

    private static void Store(UiRect rect, Canvas canvas, Box box, float windowHeight, Vector2 scale, float alpha, long frame)
    {
        rect.ScreenRect = new ScreenRect(box.MinX, windowHeight - box.MaxY, box.Width, box.Height);
        rect.CanvasScale = canvas.ScaleFactor;
        rect.ElementScale = scale;
        rect.EffectiveAlpha = rect.Hidden ? 0f : Math.Clamp(alpha, 0f, 1f);
        rect.Canvas = canvas;
        rect.LayoutFrame = frame;
    }

    // The first live rect (canvas) on the object, as GetComponent finds it, with the plain type test of a sealed
    // class: the layout looks for one on every element every frame.
    private static UiRect? RectOf(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiRect rect && !rect.IsDestroyed)
            {
                return rect;
            }
        }

        return null;
    }

    private static Canvas? CanvasOf(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas canvas && !canvas.IsDestroyed)
            {
                return canvas;
            }
        }

        return null;
    }

    private static bool IsInsideAnotherCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var other = CanvasOf(t.Object);
            if (other is not null && other.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable (equal sort orders keep their registration order) and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void MoveFollowers()
    {
        var camera = MainCamera.Find(_world);
        int w = Math.Max(1, _world.Input.WindowWidth);
        int h = Math.Max(1, _world.Input.WindowHeight);
        float alpha = _world.Time.Alpha;
        for (int i = 0; i < _followers.Count; i++)
        {
            var f = _followers[i];
            var rect = f.GetComponent<UiRect>();
            if (rect is null)
            {
                continue;
            }

            var target = f.Target;
            bool visible = false;
            Vector2 screen = default;
            if (camera is not null && target is not null && !target.Object.IsDestroyed)
            {
                var point = target.GetRenderMatrix(alpha).Translation + f.WorldOffset;
                visible = camera.WorldToScreen(point, w, h, out screen);
            }

            f.IsVisible = visible;
            rect.Hidden = !visible;
            if (!visible)
            {
                continue;
            }

            var parent = ParentRect(rect);
            var area = parent?.ScreenRect ?? new ScreenRect(0f, 0f, w, h);
            float ax = area.Width > 0f ? (screen.X - area.X) / area.Width : 0f;
            float ay = area.Height > 0f ? 1f - ((screen.Y - area.Y) / area.Height) : 0f;
            var size = rect.SizeDelta;
            rect.AnchorMin = new Vector2(ax, ay);
            rect.AnchorMax = rect.AnchorMin;
            rect.OffsetMin = f.ScreenOffset - (size * rect.Pivot);
            rect.OffsetMax = f.ScreenOffset + (size * (Vector2.One - rect.Pivot));
        }
    }

    private static UiRect? ParentRect(UiRect rect)
    {
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (CanvasOf(t.Object) is not null)
            {
                return null;
            }

            var r = RectOf(t.Object);
            if (r is not null)
            {
                return r;
            }
        }

        return null;
    }

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;

        public float Height => MaxY - MinY;
    }
}
