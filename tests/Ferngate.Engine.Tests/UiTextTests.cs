using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiTextTests : EngineTest
{
    [Theory]
    // Seen, lam-alef joined to it, meem standing alone after the alef: initial, final ligature, isolated.
    [InlineData("سلام", "\uFEB3\uFEFC\uFEE1")]
    // Meem, hah, meem, dal: initial, medial, medial, final (dal joins only backwards).
    [InlineData("محمد", "\uFEE3\uFEA4\uFEE4\uFEAA")]
    // A lone letter and a lone lam-alef take their isolated forms.
    [InlineData("و", "\uFEED")]
    [InlineData("لا", "\uFEFB")]
    // Reh does not join forwards, so the beh after it starts again.
    [InlineData("رب", "\uFEAD\uFE8F")]
    // Marks between letters do not break the joining.
    [InlineData("بَب", "\uFE91\u064E\uFE90")]
    public void ArabicLettersTakeTheirContextualForms(string text, string shaped) =>
        Assert.Equal(shaped, ArabicShaping.Shape(text));

    [Theory]
    [InlineData("abc", false, "abc")]
    [InlineData("\uFEB3\uFEFC\uFEE1", true, "\uFEE1\uFEFC\uFEB3")]
    // Two Arabic words: each reversed, and their order too.
    [InlineData("\u0627\u0628 \u062A\u062B", true, "\u062B\u062A \u0628\u0627")]
    // Numbers keep reading left to right inside right-to-left text.
    [InlineData("\u0627\u0628 123", true, "123 \u0628\u0627")]
    // An Arabic word inside English turns round in place.
    [InlineData("go \u0627\u0628 now", false, "go \u0628\u0627 now")]
    // Brackets mirror in right-to-left runs.
    [InlineData("\u0627(\u0628)", true, "(\u0628)\u0627")]
    public void LinesArePutInDisplayOrder(string logical, bool rtl, string visual)
    {
        Assert.Equal(rtl, Bidi.IsRightToLeftParagraph(logical));
        Assert.Equal(visual, Bidi.Reorder(logical, rtl));
    }

    [Fact]
    public void ARightToLeftTextIsLaidOutFromTheRightAndWrapsByWords()
    {
        var s = new TextSettings { Size = 10, Alignment = TextAnchor.UpperRight, LineSpacing = 1 };
        var result = new TextLayoutResult();
        // Headless glyphs are 5 wide: "اب تث" does not fit in 20 and breaks after the space.
        TextLayout.Layout(TextLayout.Prepare("اب تث"), s, new Rect(0, 0, 20, 100), FixedTextMeasurer.Instance, result);
        Assert.Equal(2, result.LineCount);
        var first = result.Glyphs.Take(2).ToArray();
        // Display order of the first line: beh then alef, both isolated (alef never joins forwards), ending at the right edge.
        Assert.Equal([0xFE8F, 0xFE8D], first.Select(g => g.Codepoint));
        Assert.Equal(new Vector2(10, 91), first[0].Position);
    }

    /// <summary>A font with a taller line than the headless figure, as the window's fonts have.</summary>
    private sealed class TallLines : ITextMeasurer
    {
        public float Advance(string font, FontStyle style, int codepoint, float size) => size * 0.5f;

        public float LineHeight(string font, float size) => size * 1.36f;

        public float Ascent(string font, float size) => size * 1.07f;
    }

    [Theory]
    [InlineData("12/48", 34, 200, 44, 1)] // one line a little taller than its box still shows
    [InlineData("12/48", 34, 200, 10, 1)]
    [InlineData("ONE TWO THREE", 10, 30, 30, 2)] // a word a line, in room for two: the third is dropped
    [InlineData("ONE TWO THREE", 10, 30, 45, 3)]
    public void TruncationDropsTheLinesThatDoNotFitButNeverTheFirst(string text, int size, float width, float height, int lines)
    {
        var s = new TextSettings { Size = size, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1, VerticalOverflow = VerticalWrapMode.Truncate };
        var result = new TextLayoutResult();
        TextLayout.Layout(text, s, new Rect(0, 0, width, height), new TallLines(), result);
        Assert.Equal(lines, result.LineCount);
        Assert.Equal(text.Split(' ').Take(lines).Sum(w => w.Length), result.Glyphs.Count);
    }

    [Fact]
    public void BestFitShrinksTheTextUntilItFits()
    {
        var s = new TextSettings { Size = 40, BestFit = true, MinSize = 6, MaxSize = 40, LineSpacing = 1, HorizontalOverflow = HorizontalWrapMode.Wrap };
        var result = new TextLayoutResult();
        TextLayout.Layout("HELLO WORLD", s, new Rect(0, 0, 60, 40), FixedTextMeasurer.Instance, result);
        Assert.InRange(result.FontSize, 6, 16);
        Assert.True(result.Extent.X <= 60 && result.Extent.Y <= 40);
    }

    [Fact]
    public void JapaneseWrapsBetweenCharactersAndVietnameseIsComposed()
    {
        var s = new TextSettings { Size = 10, LineSpacing = 1 };
        var result = new TextLayoutResult();
        TextLayout.Layout(TextLayout.Prepare("日本語の文章"), s, new Rect(0, 0, 30, 100), FixedTextMeasurer.Instance, result);
        Assert.Equal(2, result.LineCount);
        // "Tiếng Việt" typed with combining marks comes out as the precomposed letters.
        Assert.Equal("Tiếng Việt", TextLayout.Prepare("Tie\u0302\u0301ng Vie\u0323\u0302t"));
    }

    [Fact]
    public void TheGlyphSetOfALanguageTableHoldsTheDrawnForms()
    {
        const string table = "play=ابدأ\r\nhello\tمرحبا\nlevel=Уровень 1\ntitle=ステージ\\n選択\nnoseparator\n";
        var set = GlyphSet.Collect(GlyphSet.TableValues(table));
        // The joined forms are drawn, not the letters as stored.
        Assert.Contains(0xFE91, set);   // beh, initial in "ابدأ"
        Assert.Contains(0xFEE3, set);   // meem, initial in "مرحبا"
        Assert.DoesNotContain(0x0628, set);
        Assert.Contains('У', set);
        Assert.Contains('選', set);
        Assert.Contains('A', set);      // printable ASCII is always in
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\\', set.Where(c => c > 0x7E));
    }

    [Fact]
    public void ALabelLaysItselfOutOnceUntilSomethingChanges()
    {
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Widget<Label>(canvas, "L", 0, 0, 200, 50);
        label.Text = "Score";
        label.FontSize = 20;
        var first = label.Layout;
        Assert.Equal(5, first.Glyphs.Count);
        label.Text = "Score 10";
        Assert.Equal(7, label.Layout.Glyphs.Count);
        var glyphs = UiFrame.For(canvas)!.Glyphs;
        Assert.Equal(7, glyphs.Length);
        Assert.Equal(20f, glyphs[0].Size);
    }

    [Fact]
    public void ALabelGivenCharactersShowsThemWithoutAStringAndReadsBackAsOne()
    {
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Widget<Label>(canvas, "Ammo", 0, 0, 200, 50);
        label.FontSize = 20;
        var digits = new char[8];
        void Show(int magazine, int spare)
        {
            magazine.TryFormat(digits, out var n);
            digits[n++] = '/';
            spare.TryFormat(digits.AsSpan(n), out var m);
            label.SetText(digits.AsSpan(0, n + m));
        }
        Show(30, 120);
        Assert.Equal(6, label.Layout.Glyphs.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var shot = 29; shot >= 0; shot--)
        {
            Show(shot, 120);
            _ = label.Layout;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(5, label.Layout.Glyphs.Count);
        Assert.Equal("0/120", label.Text);
        var copy = EngineObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        Show(7, 90);
        Assert.Equal("0/120", copy.Text);
        Assert.Equal("7/90", label.Text);
        // Text outside the plain letters goes the prepared way, as a string set does.
        label.SetText("اب");
        Assert.Equal([0xFE8F, 0xFE8D], label.Layout.Glyphs.Select(g => g.Codepoint));
    }
}
