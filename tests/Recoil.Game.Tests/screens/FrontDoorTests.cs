/*
 * Drives the menus by key presses from the main screen to level 1-1 and checks which heroes can be
 * chosen. Unlock flags come from two save files and a stored cloud text, which are merged when
 * hero selection loads, so tests write them before they load that scene. Each test has its own
 * runner, made in the constructor and disposed at the end; Press sends a key and Selection fetches
 * the live selection screen.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Player;
using Recoil.Game.Screens;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>The way into a run: main screen, hero selection and the first level, by keys only.</summary>
public sealed class FrontDoorTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;

    public FrontDoorTests()
    {
        run = Fixtures.WithContent(5);
    }

    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Sized by HeroSlots, the length that the save files use, so that no hero is left locked by a
    /// short array.
    /// </summary>
    private static bool[] AllSet()
    {
        var flags = new bool[DataSystem.HeroSlots];
        Array.Fill(flags, true);
        return flags;
    }

    /// <summary>
    /// The step after the tap gives a scene change asked for by the key time to happen, so callers
    /// can check the active scene at once.
    /// </summary>
    private void Press(Key key)
    {
        run.Tap(key);
        run.Step();
    }

    /// <summary>
    /// Valid only while hero selection is the active scene; elsewhere the tag finds nothing and the
    /// call fails.
    /// </summary>
    private CharacterSelectionHandler Selection() => run.World.FindWithTag(CharacterSelectionHandler.ScreenTag)!.GetComponent<CharacterSelectionHandler>()!;

    /// <summary>
    /// The first value is both the hero's place in the list and the number of presses of D needed
    /// to reach it: three presses from STANDARD arrive at CURSED, with 2 health and the CLEAVER.
    /// </summary>
    [Theory]
    [InlineData(0, CharacterNames.Standard, 4f, "PISTOL")]
    [InlineData(1, CharacterNames.HardSkin, 6f, "PEA SHOTGUN")]
    [InlineData(2, CharacterNames.Wrath, 4f, "CROSSBOW")]
    [InlineData(3, CharacterNames.Cursed, 2f, "CLEAVER")]
    [InlineData(4, CharacterNames.Bullseye, 4f, "REPEATER BOW")]
    [InlineData(5, CharacterNames.Energized, 4f, "ZAPPER")]
    [InlineData(6, CharacterNames.Omega, 4f, "BURST RIFLE")]
    [InlineData(7, CharacterNames.Undead, 4f, "SHOTGUN")]
    [InlineData(8, CharacterNames.Veteran, 4f, "ROCKET TUBE")]
    public void From_the_main_screen_the_keys_start_level_one_one_with_the_chosen_hero_its_statistics_and_its_weapon(int place, string hero, float maxHP, string weapon)
    {
        // The unlock flags are spread over two files, so both are filled; with one alone, some of
        // the nine heroes would stay locked.
        SaveDataHandler.SaveData(AllSet());
        SaveSecondList.SaveData(AllSet(), true);
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        Press(Key.Space);
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        for (int i = 0; i < place; i++) Press(Key.D);
        Assert.Equal(hero, Selection().personalityName!.Text);
        Press(Key.Space);

        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        Assert.Equal(hero, SelectablesManager.currentCharName);
        Assert.True(SelectablesManager.characterSelected[place]);
        // Together with the line above, this makes sure that the chosen slot is the only one set.
        Assert.Equal(1, SelectablesManager.characterSelected.Count(s => s));
        // The start-of-run changes and the weapon swap come 0.1 s after the hero's first frame.
        run.StepSeconds(0.3f);
        var player = run.World.FindWithTag(Tags.Player)!;
        Assert.Equal(maxHP, Stats.maxHP);
        Assert.Equal(hero, player.GetComponent<Character>()!.heroName);
        var guns = run.World.FindAllWithTag("Gun");
        // Exactly one gun may exist, which shows that the hero's weapon took the place of the
        // starting one and wasn't added beside it.
        var gun = Assert.Single(guns);
        Assert.Equal(weapon, gun.GetComponent<WeaponHandler>()!.weaponName);
        var loader = run.World.FindWithTag(Tags.CL)!.GetComponent<CharacterLoader>()!;
        Assert.Equal(HeroContent.SpriteKey(hero) + "_idle", loader.idle!.Name);
        Assert.DoesNotContain(run.Errors, e => e.Contains("threw", StringComparison.Ordinal));
    }

    /// <summary>
    /// With nine heroes, A from place 0 wraps to 8, and two presses of D go through 0 to 1. Both
    /// locked places hide the hero's name and show their own unlock hint.
    /// </summary>
    [Fact]
    public void A_fresh_install_unlocks_only_standard_and_a_locked_hero_shows_its_hint_and_cannot_be_started()
    {
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        Assert.Equal([true, false, false, false], SaveDataHandler.LoadData()!.pgUnlocked[..4]);
        var cs = Selection();
        Assert.Equal(CharacterNames.Standard, cs.personalityName!.Text);

        Press(Key.A); // wraps to the last hero, VETERAN
        Assert.Equal(8, cs.currentSelection);
        Assert.Equal("LOCKED", cs.personalityName.Text);
        Assert.Equal("Clear 4-?", cs.description!.Text);
        Press(Key.Space);
        // Extra frames, so that a start that came late would be caught as well.
        run.Step(3);
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        Assert.Equal("", SelectablesManager.currentCharName);

        Press(Key.D); // back round to STANDARD
        Press(Key.D);
        Assert.Equal("LOCKED", cs.personalityName.Text);
        Assert.Equal("Clear 1-2.", cs.description!.Text);
    }

    /// <summary>
    /// The merge goes both ways and only adds. The cloud has flag 5 and the file has 0 and 2;
    /// afterwards flag 5 is in the second file and the cloud text begins 1, 0, 1, 0, 0, 1.
    /// </summary>
    [Fact]
    public void A_hero_unlocked_only_in_the_cloud_copy_is_unlocked_and_written_into_its_file_and_file_flags_reach_the_copy()
    {
        var settings = run.World.Services.Get<SettingsStore>()!;
        var cloud = new int[CloudVariables.Slots];
        cloud[5] = 1;
        // Must be stored before the scene loads, since that is when the cloud text is read and
        // merged.
        settings.SetString(LocalCloudCopy.SAVE_NAME, JsonUtil.CollectionsToJsonString(cloud, LocalCloudCopy.Key));
        var first = new bool[DataSystem.HeroSlots];
        first[0] = first[2] = true;
        SaveDataHandler.SaveData(first);

        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        Assert.True(SaveSecondList.LoadData()!.pgUnlocked[5]);
        var copy = LocalCloudCopy.Parse(settings.GetString(LocalCloudCopy.SAVE_NAME))!;
        Assert.Equal([1, 0, 1, 0, 0, 1], copy[..6]);
        var cs = Selection();
        for (int i = 0; i < 5; i++) Press(Key.D);
        // A locked hero would read LOCKED here, so the name proves that the merged flag reached
        // the screen too.
        Assert.Equal(CharacterNames.Energized, cs.personalityName!.Text);
    }

    /// <summary>
    /// The four texts fail in different ways: no JSON at all, an entry that is no number, the
    /// expected key missing, and an array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"myKey\":[\"1\",\"x\"]}")]
    [InlineData("{\"other\":[]}")]
    [InlineData("[1,2]")]
    public void A_bad_stored_cloud_text_is_ignored_with_one_error_and_the_merge_still_runs(string text)
    {
        run.World.Services.Get<SettingsStore>()!.SetString(LocalCloudCopy.SAVE_NAME, text);
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        // Three frames, so that an error repeated on each frame would break the check for a single
        // one.
        run.Step(3);
        Assert.Single(run.Errors, e => e.Contains("frwll", StringComparison.Ordinal));
        Assert.True(SaveDataHandler.LoadData()!.pgUnlocked[0]);
    }

    /// <summary>
    /// Three flags are padded to 99 with the given ones kept in place, and 150 are cut to 99.
    /// </summary>
    [Fact]
    public void Cloud_texts_of_other_lengths_are_padded_or_cut_to_ninety_nine_flags()
    {
        Assert.Equal(99, LocalCloudCopy.Parse("{\"myKey\":[\"1\",\"0\",\"1\"]}")!.Length);
        Assert.Equal(1, LocalCloudCopy.Parse("{\"myKey\":[\"1\",\"0\",\"1\"]}")![2]);
        var longer = "{\"myKey\":[" + string.Join(",", Enumerable.Repeat("\"1\"", 150)) + "]}";
        Assert.Equal(99, LocalCloudCopy.Parse(longer)!.Length);
        // The frame {"myKey":[ ]} without its space takes 12 characters, each flag 3 with its
        // quotes, and a comma stands between flags: 12 + 99 * 3 + 98 = 407, and for three flags 12
        // + 9 + 2 = 23.
        Assert.Equal(407, JsonUtil.CollectionsToJsonString(new int[99], LocalCloudCopy.Key).Length);
        Assert.Equal(23, JsonUtil.CollectionsToJsonString(new[] { 1, 0, 0 }, LocalCloudCopy.Key).Length);
    }

    [Fact]
    public void Escape_on_the_selection_goes_back_to_the_main_screen()
    {
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        Press(Key.Escape);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
    }

    /// <summary>
    /// The time service gives no answer during this test, so the entry stays in its loading state
    /// throughout. D selects it and Space must then change neither the scene nor GameManager.daily.
    /// </summary>
    [Fact]
    public void The_daily_entry_waits_for_the_time_service_and_a_press_while_it_loads_starts_nothing()
    {
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        var state = run.World.Find("DailyState")!.GetComponent<TextLabel>()!;
        Assert.Equal("Loading...", state.Text);
        Press(Key.D);
        Press(Key.Space);
        // Five more frames would reveal a start that was only put off by the press.
        run.Step(5);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.False(GameManager.daily);
        Assert.Equal("Loading...", state.Text);
    }
}
