using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Animation;

/// <summary>Records the animation events it receives, through methods of every supported shape.</summary>
internal sealed class EventReceiver : Component
{
    public List<string> Calls { get; } = new();

    public void CheckIfHadToStop() => Calls.Add("CheckIfHadToStop");

    public void Step() => Calls.Add("Step");

    private void SwitchControll(int value) => Calls.Add($"SwitchControll({value})");

    private void Volume(float value) => Calls.Add($"Volume({value})");

    private void Say(string text) => Calls.Add($"Say({text})");
}
