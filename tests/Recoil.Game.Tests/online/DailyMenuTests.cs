using Recoil.Engine.Assets;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Online;

public sealed class DailyMenuTests : GameTest
{
    [Fact]
    public async Task The_main_screens_daily_entry_opens_once_a_London_day_and_leads_to_the_hero_selection()
    {
        await using var server = await LiveServer.StartAsync(new DateTimeOffset(2020, 7, 1, 12, 0, 0, TimeSpan.Zero));
        using var device = new Device(server.Address);
        var run = device.Run;
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);

        TextLabel State() => run.World.Find("DailyState")!.GetComponent<TextLabel>()!;
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        Assert.Equal("Loading...", State().Text);
        device.StepUntil(() => State().Text != "Loading...", "the date");
        Assert.Equal("TODAY'S RUN IS OPEN", State().Text);

        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        Assert.True(GameManager.daily);
        Assert.Equal("2020-07-01", GameManager.todayDate);
        Assert.Equal(("2020-07-01", "13"), (SaveToday.LoadData()!.lastDay, SaveToday.LoadData()!.lastHour));

        // Back on the menu the same London day: closed until 05:00 tomorrow.
        GameManager.daily = false;
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        device.StepUntil(() => State().Text != "Loading...", "the date");
        Assert.Equal("Next in: ~16h", State().Text);
        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.False(GameManager.daily);
    }
}
