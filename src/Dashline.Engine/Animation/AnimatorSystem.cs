using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>
/// Updates every enabled <see cref="Animator"/> once per frame, after the frame updates and timed sequences and before
/// the late updates (so cameras and name tags see this frame's pose). Added to the world by the first animator.
/// </summary>
internal sealed class AnimatorSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new(64);
    private readonly World _world;
    private bool _holes;

    public AnimatorSystem(World world)
    {
        _world = world;
    }

    public static AnimatorSystem For(World world) => world.GetSystem<AnimatorSystem>() ?? world.AddSystem(new AnimatorSystem(world));

    public void Add(Animator a)
    {
        if (a.SystemIndex < 0)
        {
            a.SystemIndex = _animators.Count;
            _animators.Add(a);
        }
    }

    public void Remove(Animator a)
    {
        // Leaves a hole, closed after the pass: an animator may be disabled by another's event mid-pass.
        int i = a.SystemIndex;
        if (i >= 0 && i < _animators.Count && _animators[i] == a)
        {
            _animators[i] = null;
            _holes = true;
        }

        a.SystemIndex = -1;
    }

    public void OnFixedStep(float fixedDeltaTime)
    {
    }

    public void OnFrame(float deltaTime)
    {
        float unscaled = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is not null && a.IsActiveAndEnabled)
            {
                a.Evaluate(a.UseUnscaledTime ? unscaled : deltaTime);
            }
        }

        if (_holes)
        {
            _holes = false;
            int n = 0;
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a is not null)
                {
                    a.SystemIndex = n;
                    _animators[n++] = a;
                }
            }

            _animators.RemoveRange(n, _animators.Count - n);
        }
    }

    public void OnLateFrame(float deltaTime)
    {
    }

    public void OnSceneUnloading()
    {
    }
}
