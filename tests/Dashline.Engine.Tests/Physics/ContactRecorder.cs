using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>Remembers every trigger contact its object was told about.</summary>
internal sealed class ContactRecorder : Component
{
    public List<Collider> Entered { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }
}
