/*
 * Checks how PlayGamesController merges a player's hero flags between the local settings and a
 * saved game on the server. Most cases start a LiveServer, build a Device whose settings are
 * prepared in advance, let StartController run sign-in and the first merge, then compare three
 * places: the static CloudVariables.charactersUnlocked, the local text and the server's copy read
 * by Stored. The saved game's version counts the writes, so an unchanged version proves that
 * nothing was sent. The flags are static and the merge overwrites them, so a test that wants flags
 * of its own sets them after StartController.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Online;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Player;
using Recoil.Game.Platform;
using Recoil.Server.Tests;

namespace Recoil.Game.Tests.Online;

public sealed class CloudSaveTests : GameTest
{
    /// <summary>
    /// With the same id and secret in each device from NewDevice, the server sees one player. The
    /// conflict test needs this: two devices must share one saved game.
    /// </summary>
    private const string Install = "install-of-the-player-0001";
    private const string Secret = "secret-of-the-player-0123456789";

    /// <summary>The cloud text of 99 flags whose first ones are given.</summary>
    private static string Text(params int[] first)
    {
        // Slots not given stay 0, so Text(1, 0, 1) is a full-length text with heroes 0 and 2 set.
        // CopyTo throws if more values are given than there are slots.
        var flags = new int[CloudVariables.Slots];
        first.CopyTo(flags, 0);
        return PlayGamesController.CloudText(flags);
    }

    /// <summary>
    /// The array form of the same flags as Text, so a test can state its expectation once for the
    /// live array and once for the stored text.
    /// </summary>
    private static int[] Flags(params int[] first)
    {
        var flags = new int[CloudVariables.Slots];
        first.CopyTo(flags, 0);
        return flags;
    }

    /// <summary>A device of the one player (same install id and secret), with its stored settings.</summary>
    private static Device NewDevice(TestServer server, string? local = null, int? isFirstTime = null, HttpMessageHandler? handler = null)
    {
        return new Device(server.Address, handler: handler, prepare: settings =>
        {
            settings.SetString(ServicesClient.InstallIdKey, Install);
            settings.SetString(ServicesClient.SecretKey, Secret);
            // A null argument leaves the key unset, which differs from storing an empty text or a
            // 0: the controller then meets a device that has no such setting.
            if (local is not null) settings.SetString(PlayGamesController.SAVE_NAME, local);
            if (isFirstTime is { } f) settings.SetInt(PlayGamesController.IsFirstTimeKey, f);
        });
    }

    private static PlayGamesController StartController(Device device)
    {
        var pgc = device.Run.World.CreateObject("PlayGames").AddComponent<PlayGamesController>();
        // The first frame starts the component; the wait then needs all three conditions, because
        // a coroutine or a service call may still be under way once the loading flag is set.
        device.Run.Step();
        device.StepUntil(() => pgc.isCloudDataLoading && pgc.Running == 0 && device.Services.Pending == 0, "sign-in and the first merge");
        return pgc;
    }

    private static async Task<(long Version, string Data)> Stored(Device device)
    {
        // Reads the server directly through the client, past the controller, so the result shows
        // what was really written. A saved game that nobody has written yet comes back as version
        // 0 with empty data.
        var game = await device.Client.OpenSavedGame(PlayGamesController.SAVE_NAME);
        Assert.NotNull(game);
        return (game!.Version, game.Data);
    }

    [Fact]
    public async Task With_nothing_in_the_cloud_the_local_flags_load_and_the_next_save_writes_the_cloud()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = NewDevice(server, local: Text(1, 0, 0, 0, 0, 1));
        var pgc = StartController(device);
        Assert.Equal(Flags(1, 0, 0, 0, 0, 1), CloudVariables.charactersUnlocked);
        Assert.Contains("Log-in avvenuto con successo", device.Run.Log.Infos);
        // Version 0 after sign-in shows that the merge alone wrote nothing; the write below comes
        // from SaveData.
        Assert.Equal((0L, ""), await Stored(device));

        pgc.SaveData();
        device.StepUntil(() => pgc.Running == 0, "the save");
        Assert.Equal((1L, Text(1, 0, 0, 0, 0, 1)), await Stored(device));
        // The length follows from the format: 10 characters of {"myKey":[ and 2 of ]}, plus 99
        // quoted digits at 3 each (297) and 98 commas, gives 407.
        Assert.Equal(407, Text(1, 0, 0, 0, 0, 1).Length);
    }

    [Fact]
    public async Task The_first_merge_takes_the_cloud_array_and_stores_the_cloud_text_when_a_local_entry_is_lower()
    {
        await using var server = await LiveServer.StartAsync();
        // First-time flag 1 makes the cloud win outright: local 1,1,0 against cloud 1,0,1 ends as
        // 1,0,1, so hero 1 is dropped instead of being combined as in a later merge.
        using var device = NewDevice(server, local: Text(1, 1, 0), isFirstTime: 1);
        // The 0 is the version the writer expects to replace. Nothing is stored yet, so the write
        // is accepted and the saved game becomes version 1.
        await device.Client.CommitSavedGame(PlayGamesController.SAVE_NAME, 0, Text(1, 0, 1));
        StartController(device);
        Assert.Equal(Flags(1, 0, 1), CloudVariables.charactersUnlocked);
        Assert.Equal(Text(1, 0, 1), device.Settings.GetString(PlayGamesController.SAVE_NAME));
        // The merge turns the flag from 1 to 0, so the next one on this device counts as a later
        // merge.
        Assert.Equal(0, device.Settings.GetInt(PlayGamesController.IsFirstTimeKey));
        Assert.Equal(1, (await Stored(device)).Version);
    }

    [Fact]
    public async Task A_later_merge_keeps_the_flags_of_both_devices_and_writes_them_to_the_cloud_at_once()
    {
        await using var server = await LiveServer.StartAsync();
        // The cloud holds hero 5 from another device; this one has hero 1 of its own.
        using var device = NewDevice(server, local: Text(1, 1, 0), isFirstTime: 0);
        await device.Client.CommitSavedGame(PlayGamesController.SAVE_NAME, 0, Text(1, 0, 0, 0, 0, 1));
        var pgc = StartController(device);
        device.StepUntil(() => pgc.Running == 0, "the cloud write");
        Assert.Equal(Flags(1, 1, 0, 0, 0, 1), CloudVariables.charactersUnlocked);
        // Version 1 was the other device's write and version 2 is this merge's own, sent without a
        // call to SaveData. A flag set on either side stays set.
        Assert.Equal((2L, Text(1, 1, 0, 0, 0, 1)), await Stored(device));
    }

    [Fact]
    public async Task A_later_merge_with_nothing_new_on_this_device_takes_the_cloud_and_writes_nothing()
    {
        await using var server = await LiveServer.StartAsync();
        // Hero 0 is already in the cloud text, so this device has nothing to add and the merge has
        // no reason to write.
        using var device = NewDevice(server, local: Text(1), isFirstTime: 0);
        await device.Client.CommitSavedGame(PlayGamesController.SAVE_NAME, 0, Text(1, 0, 1));
        StartController(device);
        Assert.Equal(Flags(1, 0, 1), CloudVariables.charactersUnlocked);
        // Five more frames give an unwanted write time to start before the version is read; it
        // must still be 1, from the commit above.
        device.Run.Step(5);
        Assert.Equal(1, (await Stored(device)).Version);
    }

    /// <summary>
    /// At the first index where the lists differ, the larger entry wins: [1,0,1] against [1,1,0]
    /// differs at index 1, where 0 is below 1, so the unmerged copy is chosen. Equal texts keep the
    /// current one. An empty or unreadable text loses to a readable one on either side, and the row
    /// that differs at index 9 shows that the search goes on past the first few entries.
    /// </summary>
    [Theory]
    [InlineData("[1,0,1]", "[1,1,0]", false)]
    [InlineData("[1,1,0]", "[1,0,1]", true)]
    [InlineData("[1,0,1]", "[1,0,1]", true)]
    [InlineData("", "[1,0,1]", false)]
    [InlineData("[1,0,1]", "", true)]
    [InlineData("[0,0,0,0,0,0,0,0,0,1]", "[0,0,0,0,0,0,0,0,0,0]", true)]
    [InlineData("not json", "[1]", false)]
    [InlineData("[1]", "not json", true)]
    public void The_conflict_rule_chooses_by_the_first_differing_entry(string current, string unmerged, bool chooseCurrent)
    {
        // Bracketed lists are widened to the full cloud text; anything else passes through
        // untouched, so that the empty and unreadable rows reach ChooseCurrent as they are.
        static string Cloud(string list) => list.StartsWith('[')
            ? Text(list.Trim('[', ']').Split(',').Select(int.Parse).ToArray())
            : list;
        Assert.Equal(chooseCurrent, PlayGamesController.ChooseCurrent(Cloud(current), Cloud(unmerged)));
    }

    /// <summary>
    /// The current copy is the other device's, already on the server; the unmerged one is this
    /// device's. In the first row 1,0,1 meets 1,1,0, the unmerged copy is chosen, and the union
    /// 1,1,1 ends at version 3: the other device's write and two more. In the other rows the server
    /// already holds all the flags, so its version stays at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 1 }, new[] { 1, 1, 0 }, false, new[] { 1, 1, 1 }, 3L)]
    [InlineData(new[] { 1, 1, 0 }, new[] { 1, 1, 0 }, true, new[] { 1, 1, 0 }, 1L)]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 1, 0 }, true, new[] { 1, 1, 1 }, 1L)]
    public async Task Two_devices_that_diverged_meet_the_conflict_rule_and_lose_no_hero(int[] other, int[] mine, bool choseCurrent, int[] final, long version)
    {
        await using var server = await LiveServer.StartAsync();
        // The other device writes between this device's open and its write.
        using var otherDevice = NewDevice(server);
        var race = new RaceHandler(async () =>
        {
            // The other device opens first to learn the present version, so its own commit is
            // accepted. That makes the version this device opened out of date by the time its
            // write arrives.
            var opened = await otherDevice.Client.OpenSavedGame(PlayGamesController.SAVE_NAME);
            await otherDevice.Client.CommitSavedGame(PlayGamesController.SAVE_NAME, opened!.Version, Text(other));
        });
        // Only this device gets the handler. The other one writes over its own connection, so its
        // write cannot set off the race again.
        using var device = NewDevice(server, handler: race);
        var pgc = StartController(device);

        CloudVariables.charactersUnlocked = Flags(mine);
        pgc.SaveData();
        // LastConflictChoseCurrent stays null until a conflict has been decided, so waiting for a
        // value proves that the race took place.
        device.StepUntil(() => pgc.LastConflictChoseCurrent is not null && pgc.Running == 0, "the conflict");
        Assert.Equal(choseCurrent, pgc.LastConflictChoseCurrent);
        Assert.Equal((version, Text(final)), await Stored(device));
        Assert.Equal(Flags(final), CloudVariables.charactersUnlocked);
        Assert.Equal(Text(final), device.Settings.GetString(PlayGamesController.SAVE_NAME));
    }

    [Fact]
    public void Without_a_server_the_wait_ends_after_ten_frames_once_and_saves_go_to_the_local_copy()
    {
        using var device = new Device("http://127.0.0.1:9");
        var world = device.Run.World;
        var pgc = world.CreateObject("PlayGames").AddComponent<PlayGamesController>();
        device.Run.Step();
        // Game time stands still while the controller waits for the cloud. With the frame above,
        // the nine below make ten, after which the scale is 1 again.
        Assert.Equal(0f, world.Clock.TimeScale);
        device.Run.Step(9);
        Assert.Equal(1f, world.Clock.TimeScale);
        device.StepUntil(() => device.Run.Log.Infos.Contains("Log-in non avvenuto"), "the failed sign-in");
        // A pause after the wait is the pause's own: the controller does not undo it.
        world.Clock.TimeScale = 0f;
        // Thirty frames are three times the length of the wait, enough to show that it does not
        // run again and set the scale back to 1.
        device.Run.Step(30);
        Assert.Equal(0f, world.Clock.TimeScale);

        CloudVariables.charactersUnlocked = Flags(1, 0, 0, 1);
        pgc.SaveData();
        Assert.Equal(Text(1, 0, 0, 1), device.Settings.GetString(PlayGamesController.SAVE_NAME));
        // With no cloud reached, the flag still reads 1, the value that lets the cloud win in the
        // first merge.
        Assert.Equal(1, device.Settings.GetInt(PlayGamesController.IsFirstTimeKey));
    }

    [Fact]
    public void A_bad_local_copy_counts_as_empty_with_one_line()
    {
        using var device = new Device("http://127.0.0.1:9");
        // The entry "x" is not a number, which makes the whole local text unusable: its leading 1
        // does not reach the merged flags either.
        device.Settings.SetString(PlayGamesController.SAVE_NAME, "{\"myKey\":[\"1\",\"x\"]}");
        var pgc = device.Run.World.CreateObject("PlayGames").AddComponent<PlayGamesController>();
        device.Run.Step();
        // Merge is called directly with a cloud text, so no server is needed. The result is the
        // cloud's 0,1, which also replaces the bad text in the settings.
        pgc.Merge(Text(0, 1), device.Settings.GetString(PlayGamesController.SAVE_NAME));
        Assert.Equal(Flags(0, 1), CloudVariables.charactersUnlocked);
        Assert.Equal(Text(0, 1), device.Settings.GetString(PlayGamesController.SAVE_NAME));
        Assert.Contains(device.Run.Log.Errors, l => l.Contains("local copy", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_controller_of_the_hero_selection_goes_into_the_levels_where_the_heros_first_frame_and_death_save_the_cloud()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = NewDevice(server, local: Text(1));
        var run = device.Run;
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);

        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        // Here the selection scene brings the controller with it, so it is taken from the static
        // Live property instead of being added by hand.
        var pgc = PlayGamesController.Live!;
        device.StepUntil(() => pgc.isCloudDataLoading && pgc.Running == 0 && device.Services.Pending == 0, "sign-in and the selection's merge");

        // A second visit's copy gives way: one controller, signed in once.
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step(2);
        Assert.Same(pgc, PlayGamesController.Live);
        device.Settle(pgc);
        // The version is read as a baseline once the writes have settled. The checks below count
        // from it, so they do not depend on how many writes the two visits made.
        long afterSecondVisit = (await Stored(device)).Version;
        Assert.Equal(1, run.Log.Infos.Count(l => l == "Log-in avvenuto con successo"));

        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        Assert.Same(pgc, PlayGamesController.Live);
        Assert.False(pgc.IsDestroyed);
        device.Settle(pgc);
        // Exactly one version more: entering the level saves once, through the controller that
        // came along from the selection room.
        Assert.Equal(afterSecondVisit + 1, (await Stored(device)).Version);

        // On into the lava cave: the hero walks off its ledge to the floor and the lava rises over it.
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        run.LoadScene(SetPieceContent.LavaScene);
        // The key is held down, not tapped, because the hero must keep walking until he is off the
        // ledge. The wait allows 900 frames, 15 seconds at 60 a second.
        run.World.Input.SetKey(Key.D, true);
        run.StepUntil(() => hero.dead, maxFrames: 60 * 15, what: "the hero's death in the lava");
        run.World.Input.SetKey(Key.D, false);
        device.Settle(pgc);
        Assert.Equal(afterSecondVisit + 2, (await Stored(device)).Version);
    }

    /// <summary>Runs another device's write just before this device's first saved-game write goes out.</summary>
    private sealed class RaceHandler(Func<Task> before) : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        // Exchange takes the action out before running it, so it runs once at most; later writes,
        // such as those that settle the conflict, go straight through.
        private Func<Task>? pending = before;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Opening a saved game is not a PUT and passes freely. The action is awaited before
            // the request is sent on, so the other device's write is on the server first.
            if (request.Method == HttpMethod.Put && Interlocked.Exchange(ref pending, null) is { } run) await run();
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
