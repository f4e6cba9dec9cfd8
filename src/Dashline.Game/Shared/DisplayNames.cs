using Dashline.Engine.Text;

namespace Dashline.Game.Shared;

/// <summary>
/// How a runner's or player's name is drawn: cut to <see cref="MaxLength"/> characters with an ellipsis, whatever
/// the preference store (or a server) holds, so a damaged or hostile name of millions of characters costs a label
/// no more than a short one. The name itself is kept as it is; only what is drawn is cut.
/// </summary>
public static class DisplayNames
{
    /// <summary>The most characters a drawn name shows, the ellipsis included.</summary>
    public const int MaxLength = 24;

    /// <summary><paramref name="name"/> as drawn: itself when short enough, else cut with "…".</summary>
    public static string Shorten(string name) => TextCut.Shorten(name, MaxLength);
}
