namespace Dashline.Engine.Prefs;

/// <summary>One stored value: an integer (<see cref="Text"/> null) or a string.</summary>
internal readonly record struct PreferenceValue(int Number, string? Text)
{
    public static PreferenceValue Of(int number) => new(number, null);

    public static PreferenceValue Of(string text) => new(0, text);
}
