/*
 * Checks how Material holds its colours: named ones are kept apart from the base colour, the name
 * in ColorProperty reaches the base colour itself, and a clone can change without touching its
 * source.
 */
using Dashline.Engine.Rendering;

namespace Dashline.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NamedColours_AreStoredApartFromTheBaseColour_ExceptTheColourProperty()
    {
        var m = new Material(Color.White);
        var skin = new Color(0.9f, 0.2f, 0.4f, 0.8f);
        m.SetColor("_ColorHigh", skin);

        Assert.Equal(skin, m.GetColor("_ColorHigh"));
        Assert.True(m.HasColor("_ColorHigh"));
        Assert.Equal(Color.White, m.BaseColor);

        m.SetColor(Material.ColorProperty, Color.Black);
        Assert.Equal(Color.Black, m.BaseColor);
        Assert.Equal(Color.Black, m.GetColor("_Color"));
        // Names are case-sensitive, and reading a name that was not set gives Clear instead of
        // throwing.
        Assert.False(m.HasColor("_colorhigh"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
    }

    [Fact]
    public void Clone_CopiesEverything_ButChangesStayApart()
    {
        var m = new Material(new Color(1f, 0f, 0f, 0.5f), "red") { Unlit = true, DoubleSided = true };
        m.SetColor("_ColorHigh", Color.Yellow);
        var copy = m.Clone();
        copy.SetColor("_ColorHigh", Color.Black);
        copy.BaseColor = Color.White;

        Assert.NotEqual(m.Id, copy.Id);
        Assert.True(copy.Unlit && copy.DoubleSided);
        Assert.Equal(Color.Yellow, m.GetColor("_ColorHigh"));
        // The source keeps its alpha of 0.5 while the copy was repainted White, so the flag must
        // follow each material's own current base colour.
        Assert.True(m.IsTransparent);
        Assert.False(copy.IsTransparent);
    }
}
