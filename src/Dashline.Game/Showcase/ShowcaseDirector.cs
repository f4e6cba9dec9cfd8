using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Showcase;

/// <summary>Cuts between the showcase's two virtual cameras every <see cref="Period"/> seconds by swapping their priorities.</summary>
internal sealed class ShowcaseDirector : Component
{
    private float _elapsed;

    public VirtualCamera? Wide { get; set; }

    public VirtualCamera? Close { get; set; }

    public float Period { get; set; } = 3f;

    /// <summary>True while the close camera is the live one.</summary>
    public bool CloseIsLive { get; private set; }

    protected override void Start() => Apply();

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed + 1e-4f >= Period)
        {
            _elapsed -= Period;
            CloseIsLive = !CloseIsLive;
            Apply();
        }
    }

    private void Apply()
    {
        if (Wide is not null)
        {
            Wide.Priority = CloseIsLive ? 10 : 20;
        }

        if (Close is not null)
        {
            Close.Priority = CloseIsLive ? 20 : 10;
        }
    }
}
