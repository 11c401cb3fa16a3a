/*
 * Checks how the markup parser turns a source string into plain text plus styled runs. Well-formed
 * tags vanish from the text and style the runs, while malformed ones stay as typed. Describe
 * flattens a parse result into one string, which the table tests compare with the expected runs.
 * The random test checks instead the rules that hold for whatever input it makes up.
 */
using System.Numerics;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A run holds only a start and length into plainText and an index into links, negative for no
    /// link, so both lists are needed to describe it. "-" stands for a run without its own colour.
    /// </summary>
    private static string Describe(RichText r)
    {
        // "text|colour|b|link" per run, so a whole parse compares as one string.
        return string.Join(" + ", r.runs.Select(run =>
            r.plainText.Substring(run.start, run.length)
            + "|" + (run.hasColor ? run.color.ToHex() : "-")
            + (run.bold ? "|b" : "")
            + (run.link >= 0 ? "|" + r.links[run.link] : "")));
    }

    [Theory]
    [InlineData("<color=#FFFFFF>Killed By</color> <color=#FF0000>Bob</color>", "Killed By Bob",
        "Killed By|#FFFFFFFF +  |- + Bob|#FF0000FF")]
    [InlineData("plain", "plain", "plain|-")]
    [InlineData("a<color=#00FF0080>b<b>c</b></color>d", "abcd", "a|- + b|#00FF0080 + c|#00FF0080|b + d|-")]
    [InlineData("<color=red>x<color=\"#0000FF\">y</color>z</color>", "xyz", "x|#FF0000FF + y|#0000FFFF + z|#FF0000FF")]
    [InlineData("Read <link=\"https://a.example/terms\">the <color=#FFC300>terms</color></link>.", "Read the terms.",
        "Read |- + the |-|https://a.example/terms + terms|#FFC300FF|https://a.example/terms + .|-")]
    [InlineData("<COLOR=#ff0000>up</Color>", "up", "up|#FF0000FF")]
    [InlineData("<color=#FF0000>left open", "left open", "left open|#FF0000FF")]
    public void MarkupSplitsIntoStyledRuns(string source, string plain, string runs)
    {
        var r = RichText.Parse(source);
        Assert.Equal(plain, r.plainText);
        Assert.Equal(runs, Describe(r));
    }

    [Theory]
    [InlineData("<color=#GG0000>x</color>")]   // bad colour: the tag and its orphaned closer stay
    [InlineData("<color=#FFF>x</color>")]       // three digits are not a colour here
    [InlineData("a < b > c")]
    [InlineData("</color>oops</link></b>")]     // closers with nothing open
    [InlineData("<link=>x</link>")]             // empty id
    [InlineData("<link=\"unterminated>x")]
    [InlineData("<wave>x</wave>")]              // unknown tag
    [InlineData("<color=#FF0000")]              // no '>'
    [InlineData("<")]
    [InlineData("<<>>")]
    [InlineData("<color=no such>x</color>")]
    public void MalformedMarkupShowsAsTypedInTheLabelsColour(string source)
    {
        var r = RichText.Parse(source);
        Assert.Equal(source, r.plainText);
        // Comparing with a single run shows that a refused tag neither splits the text nor leaves
        // a style behind.
        Assert.Equal(source + "|-", Describe(r));
    }

    [Fact]
    public void ArbitraryInputNeverThrowsAndRunsCoverTheText()
    {
        // The fixed seed makes a failure repeatable. The alphabet can spell color, link and b with
        // their brackets and quotes, so real tags turn up among the broken ones.
        var rng = new System.Random(7);
        const string alphabet = "<>/=\"'#colrinkbFA0 x";
        // One parser serves the whole loop, so Set must clear the runs and links of the previous
        // string or the checks below fail.
        var parser = new RichText();
        for (int n = 0; n < 5000; n++)
        {
            var chars = new char[rng.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            parser.Set(s);
            int at = 0;
            foreach (var run in parser.runs)
            {
                // A run starts where the last one ended, so there are no gaps or overlaps. An
                // empty text has no runs and passes with at still 0.
                Assert.Equal(at, run.start);
                Assert.True(run.length > 0);
                // Only the upper bound matters here, as a negative link means none.
                Assert.True(run.link < parser.links.Count);
                at = run.end;
            }
            Assert.Equal(parser.plainText.Length, at);
        }
    }

    [Fact]
    public void MarkupCanBeSwitchedOff()
    {
        var r = RichText.Parse("<color=#FF0000>x</color>", markup: false);
        Assert.Equal("<color=#FF0000>x</color>", r.plainText);
    }
}
