using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>A world with an in-memory log and preference store, and helpers to read what probes recorded.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame60 = 1f / 60f;

    private int _read;

    public TestWorld()
    {
        World = new World(prefs: Prefs, log: Log);
    }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Prefs { get; } = new();

    public World World { get; }

    /// <summary>Every probe event so far ("a.Awake", ...), in order.</summary>
    public List<string> Events()
    {
        var list = new List<string>();
        foreach (var line in Log.Lines)
        {
            if (line.StartsWith("INFO @", StringComparison.Ordinal))
            {
                list.Add(line["INFO @".Length..]);
            }
        }

        return list;
    }

    /// <summary>The probe events recorded since the last call of this method.</summary>
    public List<string> NewEvents()
    {
        var all = Events();
        var fresh = all.GetRange(_read, all.Count - _read);
        _read = all.Count;
        return fresh;
    }

    public void Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++)
        {
            World.Frame(dt);
        }
    }

    /// <summary>Creates a root object holding one probe, its creation steps run.</summary>
    public Probe Spawn(string name, Transform? parent = null) =>
        World.CreateObject(name, o => o.AddComponent(new Probe()), parent).GetComponent<Probe>()!;

    public void Dispose() => World.Dispose();
}
