using System.Numerics;
using Skidfire.Engine.UI;
using static Skidfire.Engine.Tests.UI.UiFixture;

namespace Skidfire.Engine.Tests.UI;

public class TextTests
{
    // Characters 20 units wide and lines 40 high at font size 40, so positions can be worked by hand.
    private static Text Label(UiFixture f, string text, float width, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        f.Ui.textMeasurer = new MonospaceTextMeasurer(0.5f, 1f);
        var rt = Element(f.Canvas.transform, "Label", new(0, 1), new(0, 1), new(0, 1), new(100, -100), new(width, 200));
        return rt.entity.AddComponent<Text>(t => { t.text = text; t.fontSize = 40; t.alignment = alignment; });
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void FindsTheLinkUnderAScreenPointAcrossWrappedLines(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var label = Label(f, "Read <link=\"terms\">terms</link> and <link=\"privacy\">privacy policy</link>", 400);
        float k = h / 1080f;
        Vector2 At(float x, float y) => new Vector2(x, y) * k; // canvas units from the bottom-left

        // "Read terms and" fits 20 characters; "privacy policy" wraps to the second line.
        Assert.Equal(2, label.layout.lines.Count);
        Assert.Equal("terms", label.FindLinkAt(At(250, 960)));
        Assert.Null(label.FindLinkAt(At(150, 960)));             // over "Read"
        Assert.Equal("privacy", label.FindLinkAt(At(120, 920)));  // second line, "privacy"
        Assert.Equal("privacy", label.FindLinkAt(At(370, 920)));  // second line, "policy"
        Assert.Null(label.FindLinkAt(At(450, 920)));              // past the end of the line
        Assert.Null(label.FindLinkAt(At(250, 880)));              // below the text
    }

    [Fact]
    public void LinksFollowAlignmentAndTheLabelsOwnTransform()
    {
        using var f = new UiFixture();
        var label = Label(f, "<link=\"a\">ab</link>", 400, TextAnchor.MiddleCenter);
        // Centred: "ab" is 40 wide around the rect's centre (300, 880); the line is 40 high around y 880.
        Assert.Equal("a", label.FindLinkAt(new Vector2(290, 870)));
        Assert.Null(label.FindLinkAt(new Vector2(100 + 10, 870)));

        label.transform.localScale = new Vector3(2, 2, 1); // about the pivot, the rect's top-left (100, 980)
        Assert.Equal("a", label.FindLinkAt(new Vector2(100 + 2 * 190, 980 - 2 * 110)));
        Assert.Null(label.FindLinkAt(new Vector2(290, 870)));
    }

    [Fact]
    public void MalformedMarkupInALabelShowsAsTextAndHasNoLinks()
    {
        using var f = new UiFixture();
        var label = Label(f, "<link=\"x\">open", 400);
        label.text = "<link=>x</link> <color=#12>y</color>";
        Assert.Equal("<link=>x</link> <color=#12>y</color>", label.plainText);
        Assert.Empty(label.links);
        Assert.Null(label.FindLinkAt(new Vector2(110, 970)));
        label.text = null!;
        Assert.Equal("", label.plainText);
        Assert.Single(label.layout.lines);
    }

    [Fact]
    public void LinesWrapAtSpacesSplitLongWordsAndKeepBlankLines()
    {
        using var f = new UiFixture();
        var label = Label(f, "abcdefghij klm\n\nno", 100, TextAnchor.UpperRight); // 5 characters a line
        var lay = label.layout;
        var plain = label.plainText;
        var lines = lay.lines.Select(l => plain.Substring(l.start, l.length)).ToArray();
        Assert.Equal(new[] { "abcde", "fghij", "klm", "", "no" }, lines);
        Assert.Equal(100 - 60, lay.lines[2].x, 3);   // right-aligned "klm", in the label's own space
        Assert.Equal(5 * 40, lay.height, 3);
    }
}
