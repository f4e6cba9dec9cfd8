using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>Counts trigger contacts without keeping them (for allocation checks).</summary>
internal sealed class ContactCounter : Component
{
    public int Count { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Count++;
}
