using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>
/// An animator's bones and the poses it blends: the descendant objects of the animator's object (not the object
/// itself), matched by name, the first one depth first when names repeat, each with the rest pose it had when bound.
/// A clip's offsets are applied after each bone's rest pose; bones no clip has touched since binding are left alone.
/// </summary>
internal sealed class AnimatorPoseBinding
{
    private Transform[] _bones = Array.Empty<Transform>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private bool[] _animated = Array.Empty<bool>();
    private int[] _animatedBones = Array.Empty<int>();
    private AnimationPose? _poseCurrent;
    private AnimationPose? _posePrevious;
    private AnimationPose? _blendA;
    private AnimationPose? _blendB;
    private AnimationPose? _output;
    private AnimationPose? _frozen;

    /// <summary>True once the bones are bound (until <see cref="Unbind"/>).</summary>
    public bool IsBound { get; private set; }

    /// <summary>Number of bones some clip has written since binding.</summary>
    public int AnimatedCount { get; private set; }

    /// <summary>Binds the bones under <paramref name="root"/> and records their rest poses.</summary>
    public void Bind(Transform root)
    {
        var names = new List<string>();
        var bones = new List<Transform>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Collect(root, names, bones, seen);
        _bones = bones.ToArray();
        _restRotations = new Quaternion[_bones.Length];
        _restPositions = new Vector3[_bones.Length];
        _animated = new bool[_bones.Length];
        _animatedBones = new int[_bones.Length];
        AnimatedCount = 0;
        for (int i = 0; i < _bones.Length; i++)
        {
            _restRotations[i] = _bones[i].LocalRotation;
            _restPositions[i] = _bones[i].LocalPosition;
        }

        _poseCurrent = new AnimationPose(names);
        _posePrevious = new AnimationPose(names);
        _blendA = new AnimationPose(names);
        _blendB = new AnimationPose(names);
        _output = new AnimationPose(names);
        _frozen = new AnimationPose(names);
        IsBound = true;
    }

    /// <summary>Puts the animated bones back at rest and forgets them; the next update binds again.</summary>
    public void Unbind()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            if (_animated[i] && !_bones[i].Object.IsDestroyed)
            {
                _bones[i].LocalRotation = _restRotations[i];
                _bones[i].LocalPosition = _restPositions[i];
            }
        }

        _bones = Array.Empty<Transform>();
        _animated = Array.Empty<bool>();
        _animatedBones = Array.Empty<int>();
        AnimatedCount = 0;
        IsBound = false;
    }

    /// <summary>Keeps the pose last shown, for a cross-fade that interrupts another to fade on from.</summary>
    public void FreezeShownPose() => _frozen!.CopyFrom(_output!);

    /// <summary>Samples the machine's states, blends a cross-fade and puts the bones where the pose says.</summary>
    public void SampleAndApply(AnimatorStateMachine machine)
    {
        // Outside a cross-fade the current state's pose is shown as it is; the blend pose is kept only for fades,
        // where an interrupting transition freezes it.
        var output = _poseCurrent!;
        SampleState(machine, machine.Current, output);
        if (machine.IsFading)
        {
            AnimationPose source;
            if (machine.FadesFromFrozen)
            {
                source = _frozen!;
            }
            else
            {
                SampleState(machine, machine.Previous, _posePrevious!);
                source = _posePrevious!;
            }

            _output!.Blend(source, output, machine.FadeWeight);
            output = _output;
        }

        for (int k = 0; k < output.WrittenCount; k++)
        {
            int i = output.WrittenBone(k);
            if (!_animated[i])
            {
                _animated[i] = true;
                _animatedBones[AnimatedCount++] = i;
            }
        }

        for (int k = 0; k < AnimatedCount; k++)
        {
            int i = _animatedBones[k];
            _bones[i].SetLocalPositionAndRotation(_restPositions[i] + output.GetPosition(i), _restRotations[i] * output.GetRotation(i));
        }
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop)
    {
        float n = loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 1f);
        return n * clip.Length;
    }

    private static void Collect(Transform parent, List<string> names, List<Transform> bones, HashSet<string> seen)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (seen.Add(child.Object.Name))
            {
                names.Add(child.Object.Name);
                bones.Add(child);
            }

            Collect(child, names, bones, seen);
        }
    }

    private void SampleState(AnimatorStateMachine machine, in AnimatorPlayback p, AnimationPose pose)
    {
        pose.Reset();
        var state = p.State;
        if (state is null)
        {
            return;
        }

        bool loop = state.IsLooping;
        if (state.BlendMotionList.Count == 0)
        {
            state.Clip?.Sample(pose, ClipTime(state.Clip, p.Time, loop));
            return;
        }

        machine.Bracket(state, out int a, out int b, out float w);
        var motions = state.BlendMotionList;
        if (a == b || w <= 0f)
        {
            motions[a].Clip.Sample(pose, ClipTime(motions[a].Clip, p.Time, loop));
            return;
        }

        _blendA!.Reset();
        _blendB!.Reset();
        motions[a].Clip.Sample(_blendA, ClipTime(motions[a].Clip, p.Time, loop));
        motions[b].Clip.Sample(_blendB, ClipTime(motions[b].Clip, p.Time, loop));
        pose.Blend(_blendA, _blendB, w);
    }
}
