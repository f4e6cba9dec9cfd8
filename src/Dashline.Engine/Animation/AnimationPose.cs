using System.Numerics;
using Dashline.Engine.Numerics;

namespace Dashline.Engine.Animation;

/// <summary>
/// Local offsets of a set of named bones: a rotation applied after the bone's rest rotation and a position added to its
/// rest position. Writes to a name that is not a bone are ignored, so one clip serves figures with fewer bones.
/// Name lookups allocate nothing.
/// </summary>
public sealed class AnimationPose
{
    private readonly Dictionary<string, int> _index;
    private readonly string[] _names;
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _positions;
    private readonly bool[] _written;

    // The bones written since the last reset, each once: a reset puts back only these, the others are at rest.
    private readonly int[] _writtenList;
    private int _writtenCount;

    // The names looked up since the last reset, in order, and what they were found at.
    private readonly string?[] _lookupNames;
    private readonly int[] _lookupIndices;
    private int _lookups;

    // The last Euler angles written to each bone and their rotation: samplers hold many bones at fixed angles, and
    // the same angles always give the same rotation.
    private readonly Vector3[] _eulerIn;
    private readonly Quaternion[] _eulerOut;
    private readonly bool[] _eulerKnown;

    /// <summary>A pose over <paramref name="boneNames"/> (duplicates keep the first), every offset at rest.</summary>
    public AnimationPose(IReadOnlyList<string> boneNames)
    {
        ArgumentNullException.ThrowIfNull(boneNames);
        _index = new Dictionary<string, int>(boneNames.Count, StringComparer.Ordinal);
        var names = new List<string>(boneNames.Count);
        for (int i = 0; i < boneNames.Count; i++)
        {
            if (_index.TryAdd(boneNames[i], names.Count))
            {
                names.Add(boneNames[i]);
            }
        }

        _names = names.ToArray();
        _rotations = new Quaternion[_names.Length];
        _positions = new Vector3[_names.Length];
        _written = new bool[_names.Length];
        _writtenList = new int[_names.Length];
        _eulerIn = new Vector3[_names.Length];
        _eulerOut = new Quaternion[_names.Length];
        _eulerKnown = new bool[_names.Length];
        _lookupNames = new string?[Math.Max(16, 2 * _names.Length)];
        _lookupIndices = new int[_lookupNames.Length];
        Array.Fill(_rotations, Quaternion.Identity);
    }

    /// <summary>Number of bones.</summary>
    public int BoneCount => _names.Length;

    /// <summary>The name of bone <paramref name="index"/>.</summary>
    public string GetBoneName(int index) => _names[index];

    /// <summary>Index of the bone named <paramref name="bone"/>, or -1.</summary>
    public int IndexOf(string bone)
    {
        // A sampler asks for the same names, as the same strings, in the same order every time it runs: the k-th
        // lookup since the last reset is first checked against the k-th of the previous run, by reference.
        int k = _lookups;
        if (k < _lookupNames.Length && bone is not null)
        {
            _lookups = k + 1;
            if (ReferenceEquals(_lookupNames[k], bone))
            {
                return _lookupIndices[k];
            }

            int i = _index.TryGetValue(bone, out int found) ? found : -1;
            _lookupNames[k] = bone;
            _lookupIndices[k] = i;
            return i;
        }

        return _index.TryGetValue(bone!, out int other) ? other : -1;
    }

    /// <summary>Puts every bone back at rest.</summary>
    public void Reset()
    {
        for (int k = 0; k < _writtenCount; k++)
        {
            int i = _writtenList[k];
            _rotations[i] = Quaternion.Identity;
            _positions[i] = Vector3.Zero;
            _written[i] = false;
        }

        _writtenCount = 0;
        _lookups = 0;
    }

    /// <summary>Number of bones written since the last reset.</summary>
    internal int WrittenCount => _writtenCount;

    /// <summary>The <paramref name="k"/>-th bone written since the last reset (in the order first written).</summary>
    internal int WrittenBone(int k) => _writtenList[k];

    /// <summary>True when something was written to bone <paramref name="index"/> since the last reset.</summary>
    public bool IsWritten(int index) => _written[index];

    /// <summary>Sets the rotation offset of <paramref name="bone"/>.</summary>
    public void SetRotation(string bone, Quaternion rotation)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            _rotations[i] = rotation;
            MarkWritten(i);
        }
    }

    /// <summary>Sets the rotation offset of <paramref name="bone"/> from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public void SetRotation(string bone, Vector3 eulerDegrees)
    {
        int i = IndexOf(bone);
        if (i < 0)
        {
            return;
        }

        if (!_eulerKnown[i] || !SameBits(_eulerIn[i], eulerDegrees))
        {
            _eulerIn[i] = eulerDegrees;
            _eulerOut[i] = MathX.FromEuler(eulerDegrees);
            _eulerKnown[i] = true;
        }

        _rotations[i] = _eulerOut[i];
        MarkWritten(i);
    }

    /// <summary>Sets the position offset of <paramref name="bone"/>.</summary>
    public void SetPosition(string bone, Vector3 offset)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            _positions[i] = offset;
            MarkWritten(i);
        }
    }

    /// <summary>The rotation offset of bone <paramref name="index"/>.</summary>
    public Quaternion GetRotation(int index) => _rotations[index];

    /// <summary>The position offset of bone <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>The rotation offset of <paramref name="bone"/> (identity when it is not a bone).</summary>
    public Quaternion GetRotation(string bone)
    {
        int i = IndexOf(bone);
        return i >= 0 ? _rotations[i] : Quaternion.Identity;
    }

    /// <summary>The position offset of <paramref name="bone"/> (zero when it is not a bone).</summary>
    public Vector3 GetPosition(string bone)
    {
        int i = IndexOf(bone);
        return i >= 0 ? _positions[i] : Vector3.Zero;
    }

    /// <summary>Makes this pose a copy of <paramref name="other"/> (same bones).</summary>
    internal void CopyFrom(AnimationPose other)
    {
        Reset();
        for (int k = 0; k < other._writtenCount; k++)
        {
            int i = other._writtenList[k];
            _rotations[i] = other._rotations[i];
            _positions[i] = other._positions[i];
            MarkWritten(i);
        }
    }

    /// <summary>
    /// Makes this pose the blend of <paramref name="a"/> and <paramref name="b"/> (same bones) with weight
    /// <paramref name="t"/> of <paramref name="b"/>. Neither may be this pose.
    /// </summary>
    internal void Blend(AnimationPose a, AnimationPose b, float t)
    {
        // A bone neither pose wrote is at rest in both and stays at rest, so only the written ones are blended.
        Reset();
        BlendWritten(a, a, b, t);
        BlendWritten(b, a, b, t);
    }

    private void BlendWritten(AnimationPose from, AnimationPose a, AnimationPose b, float t)
    {
        for (int k = 0; k < from._writtenCount; k++)
        {
            int i = from._writtenList[k];
            if (_written[i])
            {
                continue;
            }

            _rotations[i] = MathX.Nlerp(a._rotations[i], b._rotations[i], t);
            _positions[i] = Vector3.Lerp(a._positions[i], b._positions[i], t);
            MarkWritten(i);
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void MarkWritten(int i)
    {
        if (!_written[i])
        {
            _written[i] = true;
            _writtenList[_writtenCount++] = i;
        }
    }
}
