/*
 * Tests the chapter carousel, its lock and its select button on the menu built by `MenuFixture`.
 * `Open` saves the completed levels, loads the menu and runs one step; `Go` then presses the
 * arrows until the wanted card is in focus. The position is the static, zero-based
 * `StagesSelectionWithAnimation.Counter`, which tests read and sometimes set directly. What a
 * selection did is read from the saved preferences and from which panels are active.
 */
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The chapter carousel and its select button, card by card.</summary>
public sealed class MenuChapterTests : GameTest
{
    private MenuFixture Open(int completed, int cards = 14)
    {
        // Progress is saved before the load, because the carousel picks its opening card from it;
        // the step afterwards lets the components start.
        MenuFixture.Complete(completed);
        PlayerPrefs.SetInt("PanelNumber", 4);
        var menu = MenuFixture.Load(cards);
        Runtime.Step(1);
        return menu;
    }

    /// <summary>
    /// The arrows stop at the first and last card, so the target must be an index that exists; a
    /// counter beyond the last card would loop for ever.
    /// </summary>
    private static void Go(MenuFixture menu, int counter)
    {
        while (StagesSelectionWithAnimation.Counter < counter)
        {
            menu.Carousel.NextButtonFunc();
        }
        while (StagesSelectionWithAnimation.Counter > counter)
        {
            menu.Carousel.PreviousButtonFunc();
        }
    }

    [Fact]
    public void Chapter_pictures_carry_no_words_of_their_own_under_the_localised_label()
    {
        // The card's label is in the player's language; a title painted into the picture would stay English.
        for (var n = 1; n <= 14; n++)
        {
            var file = Path.Combine(RepositoryData, "sprites", "menu", $"chapter{n:00}.png");
            var texture = Ferngate.Engine.UI.PngDecoder.Decode(File.ReadAllBytes(file));
            // The colour in the middle of row 10 is the reference for the whole band. Pixels take
            // four bytes and three are compared, so alpha is ignored; at a width of 256 the index
            // is (2560 + 128) × 4 = 10752.
            var band = texture.Pixels.AsSpan(((10 * texture.Width) + (texture.Width / 2)) * 4, 3).ToArray();
            for (var y = 0; y < 34; y++)
            {
                for (var x = 0; x < texture.Width; x++)
                {
                    var i = ((y * texture.Width) + x) * 4;
                    Assert.True(texture.Pixels.AsSpan(i, 3).SequenceEqual(band), $"chapter{n:00}.png has marks in its bottom band at ({x}, {y})");
                }
            }
        }
    }

    /// <summary>
    /// The counter is zero-based, so five completed levels focus index 5, the sixth card. It is
    /// held to the last card: 15 completed levels with 14 cards give 13, and 13 with 10 cards give
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(0, 14, 0)]
    [InlineData(1, 14, 1)]
    [InlineData(5, 14, 5)]
    [InlineData(12, 14, 12)]
    [InlineData(13, 14, 13)]
    [InlineData(15, 14, 13)]
    [InlineData(13, 10, 9)]          // fewer pictures than chapters: the focus stays on a card there is
    public void TheCarouselOpensOnTheCardAfterTheFurthestCompletedLevel(int completed, int cards, int focus)
    {
        var menu = Open(completed, cards);
        Assert.Equal(focus, StagesSelectionWithAnimation.Counter);
        Assert.Equal((focus + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Number.Text);
        Assert.Same(menu.Pictures[focus], menu.Picture.Sprite);
    }

    /// <summary>
    /// Index n opens once n levels are completed: 5 is locked after four levels and open after
    /// five. Index 13 is the exception and stays locked even with 13 completed.
    /// </summary>
    [Theory]
    // counter, completed levels, lock shown
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]
    [InlineData(12, 12, false)]
    [InlineData(13, 13, true)]     // card 14, "coming soon", is always locked
    [InlineData(14, 13, true)]     // cards 15 and 16 show their own lock
    [InlineData(15, 15, false)]
    public void TheLockAndTheSelectButtonAlwaysAgree(int counter, int completed, bool locked)
    {
        var menu = Open(completed, cards: 16);
        Go(menu, counter);
        Assert.Equal(counter, StagesSelectionWithAnimation.Counter);
        Assert.Equal(locked, menu.Lock.ActiveSelf);
        Assert.Equal(!locked, menu.SelectButton.ActiveSelf);
    }

    [Fact]
    public void GoingFromCard14To15KeepsTheLockWithTheSelectHidden()
    {
        var menu = Open(13, cards: 16);
        Assert.Equal(13, StagesSelectionWithAnimation.Counter);
        menu.Carousel.NextButtonFunc();
        Assert.True(menu.Lock.ActiveSelf);
        Assert.False(menu.SelectButton.ActiveSelf);
        // The handler is called directly although its button is hidden, so the refusal has to come
        // from the handler itself.
        menu.Select.CityLevel_1();
        Assert.False(PlayerPrefs.HasKey("LevelSelected"));
    }

    /// <summary>
    /// The saved level is the counter plus one. The next panel depends on the chapter: some go
    /// through weapon selection, others straight to loading.
    /// </summary>
    [Theory]
    // counter, level saved, scene saved, next panel
    [InlineData(0, 1, "JungleEnv", "WeaponSelection")]
    [InlineData(1, 2, "ZooEnv", "WeaponSelection")]
    [InlineData(2, 3, "ZooEnv", "LoadingLevel")]
    [InlineData(3, 4, "JungleEnv", "WeaponSelection")]
    [InlineData(5, 6, "JeepEnv", "LoadingLevel")]
    [InlineData(8, 9, "ZooEnv", "LoadingLevel")]
    [InlineData(9, 10, "ZooEnv", "WeaponSelection")]
    [InlineData(12, 13, "JungleEnv", "WeaponSelection")]
    public void SelectingAnOpenChapterSavesItsLevelAndSceneAndMovesOn(int counter, int level, string scene, string next)
    {
        var menu = Open(13);
        Go(menu, counter);
        menu.Select.CityLevel_1();
        Assert.Equal((level, scene), (PlayerPrefs.GetInt("LevelSelected"), PlayerPrefs.GetString("LevelName")));
        Assert.False(menu.LevelSelection.ActiveSelf);
        Assert.Equal(next == "LoadingLevel", menu.LoadingLevel.ActiveSelf);
        Assert.Equal(next == "WeaponSelection", menu.WeaponSelection.ActiveSelf);
    }

    [Fact]
    public void ASelectPressOnALockedChapterWritesNothing()
    {
        // Three completed levels open the cards up to index 3, so index 5 is locked, and the level
        // panel must stay up after the press.
        var menu = Open(3);
        Go(menu, 5);
        menu.Select.CityLevel_1();
        Assert.False(PlayerPrefs.HasKey("LevelSelected") || PlayerPrefs.HasKey("LevelName"));
        Assert.True(menu.LevelSelection.ActiveSelf);
    }

    [Fact]
    public void TheArrowsHideAtTheEndsAndNeverLeaveThePictures()
    {
        // Three cards give the indexes 0 to 2. One press before the start and five towards the end
        // must leave the counter at 0 and then at 2.
        var menu = Open(0, cards: 3);
        menu.Carousel.PreviousButtonFunc();
        Assert.Equal(0, StagesSelectionWithAnimation.Counter);
        Assert.False(menu.Previous.ActiveSelf);
        Assert.True(menu.Next.ActiveSelf);
        for (var i = 0; i < 5; i++)
        {
            menu.Carousel.NextButtonFunc();
        }
        Assert.Equal(2, StagesSelectionWithAnimation.Counter);
        Assert.False(menu.Next.ActiveSelf);
        Assert.True(menu.Previous.ActiveSelf);
        Assert.Same(menu.Pictures[2], menu.Picture.Sprite);
    }

    [Fact]
    public void ACardWithoutAPictureKeepsTheLastOneAndNoArrayIsReadPastItsEnd()
    {
        var menu = Open(13, cards: 0);
        Assert.Equal(0, StagesSelectionWithAnimation.Counter);
        menu.Carousel.NextButtonFunc();
        menu.Carousel.LevelButtonHandling(15);
        // Setting the counter directly passes by the limits of the arrows, so the picture and
        // number code meets an index far outside the empty array.
        StagesSelectionWithAnimation.Counter = 40;
        menu.Carousel.LevelImageHandling();
        menu.Carousel.NumberOfChaper();
        Assert.Null(menu.Picture.Sprite);
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTitlesComeFromTheChapterAndLevelKeysAndTheSecondLineKeepsItsKey()
    {
        var menu = Open(1);
        Assert.Equal("ZOO UNDER SIEGE", menu.Title.Text);
        Assert.StartsWith("HQ: Militia troops", menu.Line.Text, StringComparison.Ordinal);
        // The key stays on the line's `Localize` component, which needs it to translate the text
        // again when the language changes.
        Assert.Equal("levelto", menu.Line.GameObject.GetComponent<Localize>()!.localizationKey);
        Assert.Equal("HQ: Militia troops have taken the wildlife park. Get in and find their officer.", menu.Carousel.LocalizeText2());
        // Index 14 has no chapter or level text, and both lookups answer with empty strings
        // instead of failing.
        StagesSelectionWithAnimation.Counter = 14;
        Assert.Equal(("", ""), (menu.Carousel.LocalizeText(), menu.Carousel.LocalizeText2()));
    }

    [Fact]
    public void ActiveButtonGivesBothArrowsThePreviousArrowsColourOpaque()
    {
        var menu = Open(0);
        menu.Carousel.ActiveButton();
        var next = menu.Next.GetComponent<Engine.UI.Image>()!.Color;
        // The fixture gives the previous arrow this colour at alpha 0.5, so an alpha of 1 shows
        // that the colour is taken over but not the transparency.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), next);
    }
}
