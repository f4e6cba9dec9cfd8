using System.Collections;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;

namespace Dashline.Bench;

/// <summary>Runs one timed sequence that waits 0.05 s again and again on a cached wait object, counting the resumes.</summary>
public sealed class WaitingComponent : Component
{
    private static readonly WaitForSeconds Wait = new(0.05f);

    /// <summary>How many times the wait has ended so far.</summary>
    public long Resumes { get; private set; }

    /// <inheritdoc />
    protected internal override void Awake() => StartSequence(WaitForever());

    private IEnumerator WaitForever()
    {
        while (true)
        {
            yield return Wait;
            Resumes++;
        }
    }
}
