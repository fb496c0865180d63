namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The surface colour is kept apart from a material's other colours; by any string of its name it must
/// read, test and copy as every other colour does, and never stand in for another one.
/// </summary>
public sealed class MaterialColourTests
{
    [Theory]
    [InlineData("_BaseColor", false)]
    [InlineData("_BaseColor", true)]   // the same name in a string of its own
    [InlineData("_EmissionColor", false)]
    [InlineData("_BaseColour", false)]
    [InlineData("", false)]
    public void A_colour_reads_tests_and_copies_by_its_name(string name, bool ownString)
    {
        string property = ownString ? new string(name.AsSpan()) : name;
        var material = new Material("m");
        Assert.False(material.HasColor(property));
        Assert.Equal(Colour.White, material.GetColor(property));

        var colour = new Colour(0.1f, 0.2f, 0.3f, 0.4f);
        material.SetColor(property, colour);
        material.SetColor("_Other", new Colour(0.9f, 0.8f, 0.7f, 1f));
        Assert.True(material.HasColor(name));
        Assert.Equal(colour, material.GetColor(name));
        Assert.Equal(name == "_BaseColor" ? colour : Colour.White, material.color);

        var copy = material.Copy();
        material.SetColor(name, Colour.White);
        Assert.True(copy.HasColor(property));
        Assert.Equal(colour, copy.GetColor(property));
        Assert.Equal(new Colour(0.9f, 0.8f, 0.7f, 1f), copy.GetColor("_Other"));
        Assert.Equal(name == "_BaseColor", copy.HasColor("_BaseColor"));
    }
}
