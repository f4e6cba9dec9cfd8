using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Lays out the scene's name tags together, every frame after the camera has moved. Labels that would cover one
/// another make room: the player's own label keeps its place, then the nearer runners' labels, and a label that
/// would overlap one already placed climbs above it and fades a little, so a bunch of runners reads as a neat stack
/// instead of a pile. A runner off the screen, farther than <see cref="HideDistance"/> from the camera, or more than
/// <see cref="FarBehind"/> behind the player's runner along the race shows no label. Moves and fades ease per second,
/// so they look the same at any frame rate. Created by the first name tag; nothing here allocates per frame.
/// </summary>
public sealed class NameTagLayout : Component
{
    /// <summary>How far behind the player's runner (along the race) another runner may be and still show its label.</summary>
    public const float FarBehind = 25f;

    /// <summary>Labels begin to fade at this distance from the camera.</summary>
    public const float FadeDistance = 38f;

    /// <summary>Labels are gone at this distance from the camera.</summary>
    public const float HideDistance = 55f;

    /// <summary>How visible a label that had to climb above another stays.</summary>
    public const float StackedAlpha = 0.7f;

    /// <summary>The object the layout lives on.</summary>
    public const string ObjectName = "Name Tag Layout";

    // Room kept between stacked labels, in screen pixels, and how quickly labels glide to their places, per second.
    private const float Gap = 4f;
    private const float Easing = 14f;

    private readonly List<NameTag> _tags = new(16);
    private int[] _order = new int[16];
    private float[] _distance = new float[16];
    private Vector4[] _placed = new Vector4[16];
    private float[] _lift = new float[16];
    private float[] _alpha = new float[16];
    private bool[] _shown = new bool[16];

    /// <summary>The tags laid out, in the order they joined.</summary>
    public IReadOnlyList<NameTag> Tags => _tags;

    /// <summary>The layout of <paramref name="world"/>, or null when no name tag made one yet.</summary>
    public static NameTagLayout? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObject(ObjectName)?.GetComponent<NameTagLayout>();
    }

    /// <summary>The layout of <paramref name="world"/>, made on first use.</summary>
    public static NameTagLayout Of(World world) => Find(world) ?? world.CreateObject(ObjectName).AddComponent<NameTagLayout>();

    /// <summary>Takes <paramref name="tag"/> into the layout (once).</summary>
    public void Add(NameTag tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (_tags.Contains(tag))
        {
            return;
        }

        _tags.Add(tag);
        if (_tags.Count > _order.Length)
        {
            int n = _order.Length * 2;
            Array.Resize(ref _order, n);
            Array.Resize(ref _distance, n);
            Array.Resize(ref _placed, n);
            Array.Resize(ref _lift, n);
            Array.Resize(ref _alpha, n);
            Array.Resize(ref _shown, n);
        }

        _alpha[_tags.Count - 1] = 0f;
        _lift[_tags.Count - 1] = 0f;
        _shown[_tags.Count - 1] = false;
    }

    /// <summary>Drops <paramref name="tag"/> from the layout.</summary>
    public void Remove(NameTag tag)
    {
        int i = _tags.IndexOf(tag);
        if (i < 0)
        {
            return;
        }

        _tags.RemoveAt(i);
        for (int k = i; k < _tags.Count; k++)
        {
            _lift[k] = _lift[k + 1];
            _alpha[k] = _alpha[k + 1];
            _shown[k] = _shown[k + 1];
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Labels only feed the picture: a world that is never drawn has nothing to lay out.
        if (World.Headless)
        {
            return;
        }

        var camera = MainCamera.Find(World);
        int width = Math.Max(1, World.Input.WindowWidth);
        int height = Math.Max(1, World.Input.WindowHeight);
        float alpha = Time.Alpha;
        float k = 1f - MathF.Exp(-Easing * Time.DeltaTime);
        var player = OwnRunner();
        int count = 0;
        for (int i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            tag.Refresh();
            tag.Place();
            _distance[i] = float.PositiveInfinity;
            if (camera is null || tag.Follow is not { } follow || tag.label is null || !tag.IsActiveAndEnabled)
            {
                continue;
            }

            var point = tag.Transform.GetRenderMatrix(alpha).Translation + follow.WorldOffset;
            if (!camera.WorldToScreen(point, width, height, out var screen) || screen.X < 0f || screen.X > width || screen.Y < 0f || screen.Y > height)
            {
                continue;
            }

            if (!tag.IsOwn && player is not null && tag.Runner is { } runner && player.distanceTravelled - runner.distanceTravelled > FarBehind)
            {
                continue;
            }

            _distance[i] = Vector3.Distance(camera.Transform.Position, point);
            if (_distance[i] >= HideDistance)
            {
                continue;
            }

            // Pixels of the label on screen; its pivot is the middle of its bottom edge, over the point.
            float scale = tag.label.CanvasScale;
            var size = tag.label.SizeDelta * tag.label.Scale * scale;
            float top = screen.Y - size.Y;
            if (tag.badge is { } badge)
            {
                // The player's badge stands over the label: keep it clear too.
                top -= (badge.SizeDelta.Y + badge.AnchoredPosition.Y) * tag.label.Scale.Y * scale;
            }

            _placed[i] = new Vector4(screen.X - (size.X * 0.5f), top, screen.X + (size.X * 0.5f), screen.Y);
            _order[count++] = i;
        }

        SortByPriority(count);
        for (int n = 0; n < count; n++)
        {
            int i = _order[n];
            var rect = _placed[i];
            float lift = 0f;

            // Climb above every label already placed that this one would cover; a few rounds settle any stack.
            for (int round = 0; round < count; round++)
            {
                bool moved = false;
                for (int m = 0; m < n; m++)
                {
                    var other = _placed[_order[m]];
                    if (rect.X < other.Z && rect.Z > other.X && rect.Y - lift < other.W && rect.W - lift > other.Y)
                    {
                        lift = rect.W - other.Y + Gap;
                        moved = true;
                    }
                }

                if (!moved)
                {
                    break;
                }
            }

            _placed[i] = new Vector4(rect.X, rect.Y - lift, rect.Z, rect.W - lift);
            var tag = _tags[i];
            float scale = MathF.Max(tag.label!.CanvasScale, 1e-3f);
            float fade = 1f - Math.Clamp((_distance[i] - FadeDistance) / (HideDistance - FadeDistance), 0f, 1f);
            float targetAlpha = fade * (lift > 0.5f && !tag.IsOwn ? StackedAlpha : 1f) * (tag.LensFade?.Alpha ?? 1f);
            float targetLift = lift / scale;

            // A label coming into view starts at its place; one already shown glides there.
            _lift[i] = _shown[i] ? _lift[i] + ((targetLift - _lift[i]) * k) : targetLift;
            _alpha[i] += (targetAlpha - _alpha[i]) * k;
            _shown[i] = true;
            Apply(tag, i);
        }

        // Labels with no place this frame fade out where they are.
        for (int i = 0; i < _tags.Count; i++)
        {
            if (IsPlaced(i, count))
            {
                continue;
            }

            _alpha[i] += (0f - _alpha[i]) * k;
            if (_alpha[i] < 0.01f)
            {
                _alpha[i] = 0f;
                _shown[i] = false;
            }

            Apply(_tags[i], i);
        }
    }

    private void Apply(NameTag tag, int i)
    {
        if (tag.Follow is { } follow)
        {
            follow.ScreenOffset = new Vector2(0f, _lift[i]);
        }

        if (tag.label is { } label)
        {
            label.Alpha = _alpha[i];
        }
    }

    private bool IsPlaced(int i, int count)
    {
        for (int n = 0; n < count; n++)
        {
            if (_order[n] == i)
            {
                return true;
            }
        }

        return false;
    }

    // The player's own label first, then nearest first: insertion sort, as there are only a few.
    private void SortByPriority(int count)
    {
        for (int a = 1; a < count; a++)
        {
            int item = _order[a];
            int b = a - 1;
            while (b >= 0 && Before(item, _order[b]))
            {
                _order[b + 1] = _order[b];
                b--;
            }

            _order[b + 1] = item;
        }
    }

    private bool Before(int x, int y)
    {
        bool ownX = _tags[x].IsOwn;
        bool ownY = _tags[y].IsOwn;
        if (ownX != ownY)
        {
            return ownX;
        }

        return _distance[x] < _distance[y];
    }

    private CharacterController? OwnRunner()
    {
        for (int i = 0; i < _tags.Count; i++)
        {
            if (_tags[i].IsOwn)
            {
                return _tags[i].Runner;
            }
        }

        return null;
    }
}
