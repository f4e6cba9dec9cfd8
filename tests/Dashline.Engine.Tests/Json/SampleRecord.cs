namespace Dashline.Engine.Tests.Json;

/// <summary>A record read by field name, shaped like the game's data records.</summary>
public sealed class SampleRecord
{
    public string name = string.Empty;
    public int price;
    public float[] color = Array.Empty<float>();
    public bool unlocked;
}
