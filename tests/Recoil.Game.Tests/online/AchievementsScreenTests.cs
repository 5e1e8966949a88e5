/*
 * Checks the achievements screen from both ends: the data it gets from the server and the way it
 * is drawn. The first test earns two achievements, goes through the main screen's menu by keys and
 * waits for the list to show just those two as unlocked. The second needs no server: it switches
 * the language, turns the pages and measures each row against the margins and each text against
 * its line.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Online;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Online;

public sealed class AchievementsScreenTests : GameTest
{
    [Fact]
    public async Task The_main_screens_achievements_entry_opens_our_screen_with_what_was_granted_in_play_lit()
    {
        await using var server = await LiveServer.StartAsync();
        using var d = new Device(server.Address);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, d.Run.World.Log).RegisterInto(d.Run.World);
        GameContent.Register(d.Run.World);
        // Granted in play: the first level's generator, and a death's.
        d.Run.LoadScene(LevelScenes.Level1);
        // The steps let the level's generator run and ask for its achievement, the first of the
        // two counted below.
        d.Run.Step(3);
        d.Services.IncrementAchievement(GPGSIds.achievement_agony, 10);
        // Lets both grants reach the server before the screen asks it for the list.
        d.Settle();

        d.Run.LoadScene(MenuScenes.MainScreen);
        d.Run.Step();
        // Three presses of D lead from the entry chosen at the start to the achievements one, so a
        // change in the menu's order changes this count.
        for (int i = 0; i < 3; i++)
        {
            d.Run.Tap(Key.D);
            d.Run.Step();
        }
        d.Run.Tap(Key.Space);
        d.Run.Step(2);
        Assert.Equal(MenuScenes.Achievements, d.Run.World.ActiveSceneName);
        var list = d.Run.World.FindObjectOfType<AchievementsDisplayer>()!;
        d.StepUntil(() => list.count!.Text == "2 / 21 UNLOCKED", "the server's achievements");
        var ids = GPGSIds.Achievements;
        // Goes through all the ids, not just the granted ones: two must be lit and the other 19
        // must stay dark, which the count text alone would not prove.
        for (int i = 0; i < ids.Count; i++)
            Assert.Equal(ids[i] is GPGSIds.achievement_getting_started or GPGSIds.achievement_agony, list.IsShownUnlocked(i));
        d.Run.Tap(Key.Escape);
        d.Run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, d.Run.World.ActiveSceneName);
    }

    [Fact]
    public void The_achievements_speak_the_games_language_a_page_at_a_time_inside_the_other_screens_margins()
    {
        using var run = new HeadlessRunner();
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.LoadScene(MenuScenes.Achievements);
        Language.Instance!.currentLanguage = Language.Italian;
        run.Step(2);
        var list = run.World.FindObjectOfType<AchievementsDisplayer>()!;
        // Takes a slot on the page, not an index into the ids; the two agree only on the first
        // page.
        string Row(int slot) => list.names[slot]!.Text + " / " + list.hints[slot]!.Text;
        var ids = GPGSIds.Achievements;

        Assert.Equal("SI COMINCIA / RAGGIUNGI 1-1", Row(0));
        Assert.Equal("0 / 21 SBLOCCATI", list.count!.Text);
        // Every title shown differs from its English one.
        for (int slot = 0; slot < list.names.Length; slot++)
            Assert.NotEqual(AchievementTexts.Title(ids[slot]), list.names[slot]!.Text);

        // Turned by D, and by the arrow on screen; round from the last page to the first.
        int perPage = list.names.Length;
        run.Tap(Key.D);
        run.Step();
        Assert.Equal(AchievementTexts.Title(ids[perPage], Language.Italian), list.names[0]!.Text);
        // The second page is the last and is not full, so the slot after its last row must be
        // blank. Were a page 12 rows long, 21 ids would leave 9 for it, filling slots 0 to 8, and
        // slot 9 would be empty.
        Assert.Equal("", list.names[ids.Count - perPage]!.Text);
        Fixtures.Click(run, run.World.Find("Button dailyboard.next")!);
        Assert.Equal(0, list.page);
        Assert.Equal("SI COMINCIA / RAGGIUNGI 1-1", Row(0));

        // Back in English at once.
        Language.Instance.currentLanguage = Language.English;
        // One step is enough for the open page to take the new language; it is not loaded again.
        run.Step();
        Assert.Equal("GETTING STARTED / REACH 1-1", Row(0));
        Assert.Equal("0 / 21 UNLOCKED", list.count.Text);

        // Nothing of a row reaches nearer the sides than the options screen's entries (860 of 1080 wide).
        float left = 90f - 430f / 6f, right = 90f + 430f / 6f;
        // The limits come to 90 - 71.67 = 18.33 and 90 + 71.67 = 161.67 view pixels, and the 0.01
        // allows for float rounding.
        for (int slot = 0; slot < perPage; slot++)
            foreach (var part in new Graphic[] { list.marks[slot]!, list.names[slot]!, list.hints[slot]! })
            {
                var rect = part.GetComponent<RectTransform>()!.ScreenRect()!.Value;
                Assert.True(rect.X >= left - 0.01f && rect.Right <= right + 0.01f, $"{part.GameObject.Name} spans {rect.X}..{rect.Right}");
            }
        // And every text, in either language, fits on its line (one glyph pixel a view pixel at this size).
        var font = run.World.Resources.LoadAsset<PixelFont>(TextLabel.DefaultFontPath)!;
        // The first title's line is the measure for titles and hints alike. Texts are measured
        // straight from the tables, so those on pages not shown are covered as well.
        float width = list.names[0]!.GetComponent<RectTransform>()!.ScreenRect()!.Value.Width;
        for (int language = 0; language < Language.Count; language++)
            foreach (var id in ids)
                foreach (var text in new[] { AchievementTexts.Title(id, language), AchievementTexts.Hint(id, language) })
                    Assert.True(font.Measure(text) * list.names[0]!.GlyphScale(font, 1f / 6f) <= width, $"\"{text}\" is wider than its line");
    }
}
