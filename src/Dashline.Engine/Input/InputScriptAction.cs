namespace Dashline.Engine.Input;

/// <summary>One timed action of an <see cref="InputScript"/>.</summary>
/// <param name="Line">The 1-based line of the script it came from (for log lines).</param>
/// <param name="Seconds">When it is due: real seconds since the run began, or after the previous action ended when <paramref name="Relative"/>.</param>
/// <param name="Relative">True for "+SECONDS" times.</param>
/// <param name="Kind">What it does.</param>
/// <param name="Button">The button's object name, for <see cref="InputScriptActionKind.Click"/>.</param>
/// <param name="Key">The key, for the key actions.</param>
public sealed record InputScriptAction(int Line, double Seconds, bool Relative, InputScriptActionKind Kind, string? Button = null, Key Key = Key.Count);
