/*
 * Drives the level-up room with simulated keys, touches and the bot, then checks which card is
 * taken, what the run records and which scene loads next. A test opens the room with Enter, which
 * prepares the hero and the run's controller, then sends input and steps the world so that the
 * input is seen. Scene changes collect in loaded, which Enter empties, so a test reads there what
 * followed its own input. A key or click meant to take a card has to come after WaitOutTheGuard,
 * because the screen refuses to confirm at first.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Progression;

/// <summary>
/// xUnit builds a new instance for each test, so the runner, the world and the scene list start
/// fresh and are disposed with it.
/// </summary>
public sealed class LevelUpRoomTests : GameTest, IDisposable
{
    /// <summary>
    /// The fixed seed makes the deals repeat from one test run to the next.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 9);
    private readonly List<string> loaded = new();

    public LevelUpRoomTests()
    {
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.World.SceneLoaded += loaded.Add;
    }

    public void Dispose() => run.Dispose();

    private GMBehaviour Gm => GMBehaviour.instance!;

    private PlayerTouch Hero => PlayerTouch.instance!;

    /// <summary>
    /// Looked up at each use because every visit opens a new screen: a selector kept in a local
    /// still belongs to the room it was read in.
    /// </summary>
    private PowerUpSelector Screen => run.World.FindWithTag(Tags.PU)!.GetComponent<PowerUpSelector>()!;

    /// <summary>The room as a run reaches it: the hero already past its entry, the screen just opened.</summary>
    private PowerUpSelector Enter(int pending, Action<GMBehaviour>? pool = null)
    {
        // This first load only brings a hero and a controller into being, so that there is
        // something to set the level-ups and the pool on.
        run.LoadScene(LevelScenes.PowerUpRoom);
        run.StepUntil(() => PlayerTouch.instance is { isSpawning: false }, 400, "the hero's entry");
        // Set before the second load: the screen deals from the pool as it opens, so a later
        // change would miss the deal.
        Hero.levelledInt = pending;
        pool?.Invoke(Gm);
        run.LoadScene(LevelScenes.PowerUpRoom);
        // Drops the loads made here, so a test can compare loaded with the exact scenes that its
        // input leads to.
        loaded.Clear();
        run.Step();
        return Screen;
    }

    // A press of one frame, then one frame with the key up, so the next press is a new one.
    private void Tap(Key key)
    {
        run.Tap(key);
        run.Step();
    }

    /// <summary>
    /// The extra 0.05 s puts the next press clearly past the guard, even though time advances in
    /// whole frames.
    /// </summary>
    private void WaitOutTheGuard() => run.StepSeconds(PowerUpSelector.ConfirmGuard + 0.05f);

    /// <summary>
    /// ScreenRect gives a corner and a size, so half the size is added: X 100 with width 40 gives
    /// 120. A card that moves has to be measured again.
    /// </summary>
    private static Vector2 Centre(GameObject card)
    {
        var r = card.GetComponent<RectTransform>()!.ScreenRect()!.Value;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// The touch and the lift each get a frame of their own, so a following Click counts as a new
    /// touch and not as one held on.
    /// </summary>
    private void Click(Vector2 at)
    {
        run.Touch(at);
        run.Step();
        run.Lift();
        run.Step();
    }

    /// <summary>
    /// Covers the state before any input: the cursor is on slot 1, so that card has maxSize and the
    /// two beside it minSize. Three distinct names show that a full pool does not deal a card
    /// twice.
    /// </summary>
    [Fact]
    public void The_screen_deals_three_cards_enlarges_the_middle_one_and_shows_its_name_text_and_change()
    {
        var screen = Enter(1);
        run.Step(3);

        Assert.True(screen.dealt);
        Assert.All(screen.created, c => Assert.NotNull(c));
        Assert.Equal(3, screen.created.Select(c => c!.GetComponent<PowerUpHandler>()!.abilityName).Distinct().Count());
        Assert.Same(screen.created[1], screen.currentSelected);
        Assert.Equal(screen.maxSize, screen.created[1]!.Transform.LocalScale.X);
        Assert.Equal(screen.minSize, screen.created[0]!.Transform.LocalScale.X);
        Assert.Equal(screen.minSize, screen.created[2]!.Transform.LocalScale.X);
        var shown = screen.curHandler!;
        Assert.Equal("<color=yellow>" + shown.abilityName + "</color>", screen.abilityName!.Text);
        Assert.Equal(shown.description, screen.abilityDescription!.Text);
        // The change text is the card's own preview, one line per change.
        Assert.Equal(string.Join('\n', shown.Preview()), screen.abilityChanges!.Text);
        Assert.All(screen.pullObjs, p => Assert.True(p!.IsDestroyed));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The cursor starts on slot 1 and wraps both ways: D goes 1, 2, 0, then A goes from 0 back to
    /// 2. The long press of D that follows moves it once, from 2 to 0.
    /// </summary>
    [Fact]
    public void A_and_D_step_the_cursor_round_the_three_cards_and_the_hero_stays_put()
    {
        var screen = Enter(1);
        var heroAt = Hero.Transform.Position.X;
        Tap(Key.D);
        Assert.Equal(2, screen.currentIntSelected);
        Tap(Key.D);
        Assert.Equal(0, screen.currentIntSelected);
        Tap(Key.A);
        Assert.Equal(2, screen.currentIntSelected);
        run.Press(Key.D);
        run.Step(30);
        run.Release(Key.D);
        // Gives the slide time to finish, since the positions below are compared to one decimal.
        run.Step(20);
        // Held, a key steps once; the selected card slides to the middle and the others to the sides.
        Assert.Equal(0, screen.currentIntSelected);
        Assert.Equal(screen.selectedPosition.X, screen.created[0]!.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(screen.unSPos1.X, screen.created[2]!.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(screen.created[0]!.GetComponent<PowerUpHandler>()!.description, screen.abilityDescription!.Text);
        Assert.Equal(heroAt, Hero.Transform.Position.X);
        Assert.Equal(LevelScenes.PowerUpRoom, run.World.ActiveSceneName);
    }

    /// <summary>
    /// Follows two level-ups from the first press to the pause menu. A take with one still pending
    /// loads the room again; the take that brings the count to zero loads the next level.
    /// </summary>
    [Fact]
    public void Space_takes_a_card_only_when_pressed_after_the_first_second_and_two_level_ups_take_two_cards_which_the_pause_then_shows()
    {
        var screen = Enter(2);
        // Held into the room from the level before, and pressed again too early: neither counts.
        run.Press(Key.Space);
        // The key goes down while the guard runs and is still down when it ends. Only a fresh
        // press confirms, so nothing may be taken.
        WaitOutTheGuard();
        run.Release(Key.Space);
        run.Step();
        Assert.Empty(loaded);
        Assert.False(screen.confirmed);
        // Entering again restarts the guard, and the press half a second later still falls inside
        // it.
        screen = Enter(2);
        run.StepSeconds(0.5f);
        Tap(Key.Space);
        Assert.False(screen.confirmed);

        WaitOutTheGuard();
        var first = screen.curHandler!;
        // Read before the card is taken, because a preview compares with the statistics as they
        // are at that moment.
        var expected = first.Preview().ToArray();
        Tap(Key.Space);

        Assert.Equal([LevelScenes.PowerUpRoom], loaded);
        Assert.Equal(1, Hero.levelledInt);
        // A taken card leaves the run's pool, so the second visit cannot offer it again.
        Assert.DoesNotContain(Gm.powerUpPull, t => PowerUpHandler.IdOf(t) == first.ID);
        Assert.Equal(first.description, Gm.pickedUpDescription[0]);
        Assert.NotEmpty(expected);

        // The second visit shows the first card in its picked-up row.
        run.Step();
        var row = new List<PowerUpVisualizer>();
        run.World.FindObjectsOfType(row);
        Assert.Equal(1, row.Count(v => v.GetComponent<Image>()!.Enabled));
        Assert.Equal(first.description, row.Single(v => v.slot == 0).stringDescription);

        WaitOutTheGuard();
        // The second visit has its own screen, so the card comes from Screen and not from the
        // earlier local.
        var second = Screen.curHandler!;
        Tap(Key.Space);
        run.Step();

        Assert.Equal([LevelScenes.PowerUpRoom, LevelScenes.Level2], loaded);
        // Two pending level-ups are spent, and the level index moves from 0 to 1 once, not once
        // per card.
        Assert.Equal((0, 1), (Hero.levelledInt, Gm.currentLevel));
        Assert.Equal([first.description, second.description], Gm.pickedUpDescription.Take(2));

        // The pause of the next level shows both, once the level's title has gone.
        run.StepUntil(() => run.World.FindWithTag(LevelShow.FaderTag) is null && PlayerTouch.instance is { isSpawning: false }, 600, "the level's start");
        Tap(Key.Escape);
        run.Step();
        var pause = run.World.FindWithTag(Tags.PS)!;
        var shown = new List<PowerUpVisualizer>();
        pause.GetComponentsInChildren(shown);
        // The pause holds a visualizer for every slot, filled or not; an enabled image marks the
        // filled ones.
        Assert.Equal(PowerUpContent.PickedUpSlots, shown.Count);
        Assert.Equal([first.description, second.description], shown.Where(v => v.GetComponent<Image>()!.Enabled).OrderBy(v => v.slot).Select(v => v.stringDescription));
        Assert.Same(Gm.pickedUpImage[1], shown.Single(v => v.slot == 1).GetComponent<Image>()!.Sprite);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The first click on another card only moves the cursor; a click on the card already selected
    /// takes it.
    /// </summary>
    [Fact]
    public void A_click_selects_a_card_a_click_on_the_selected_one_takes_it_and_a_visit_takes_one_card_only()
    {
        var screen = Enter(3);
        WaitOutTheGuard();
        var left = screen.created[0]!;
        Click(Centre(left));
        Assert.Equal(0, screen.currentIntSelected);
        Assert.Empty(loaded);

        // The chosen card slides to the middle, so its centre has to be measured again before the
        // second click.
        run.Step(20);
        string taken = left.GetComponent<PowerUpHandler>()!.description;
        // Space and a click on the selected card in one frame: still one card.
        run.Touch(Centre(left));
        run.Press(Key.Space);
        run.Step();
        run.Release(Key.Space);
        run.Lift();
        run.Step();

        // Three pending become two: a second take in the same visit would leave one and fill a
        // second description.
        Assert.Equal(2, Hero.levelledInt);
        Assert.Single(Gm.pickedUpDescription, d => d is not null);
        Assert.Equal(taken, Gm.pickedUpDescription[0]);
    }

    /// <summary>
    /// The lowest CardRank is the best card. The test works out the best slot from the deal and
    /// then checks, through the pool, that the bot took that card.
    /// </summary>
    [Fact]
    public void The_bot_reads_the_three_cards_steps_the_cursor_either_way_to_the_one_it_rates_best_and_takes_it()
    {
        // Pools of three cards of different worth to the bot, dealt again and again until the best
        // one has lain in each of the three slots.
        string[][] pools =
        [
            ["Spaghetti", "Gas", "Swordmaster"],
            ["Pointed head", "Golden Apple", "Rubber bullets"],
            ["Chili", "Transplant", "Battery"],
        ];
        var slots = new HashSet<int>();
        var taken = new List<string>();
        // Visits go round the pools in turn, at most ten times each, and stop once the best card
        // has been seen in slots 0, 1 and 2. That makes the bot move left, move right and stay.
        for (int visit = 0; visit < 30 && slots.Count < 3; visit++)
        {
            var names = pools[visit % pools.Length];
            var pool = names.Select(n => PowerUpContent.TemplateOf(PowerUpContent.All.Single(c => c.abilityName == n))).ToArray();
            // Each visit gets a copy of the pool, since the last visit's take left the controller
            // with a shorter one.
            var screen = Enter(1, gm => gm.powerUpPull = pool.ToArray());
            var dealt = screen.created.Select(c => c!.GetComponent<PowerUpHandler>()!.abilityName).ToArray();
            int best = Enumerable.Range(0, 3).MinBy(i => HeroBot.CardRank(dealt[i]));
            var bot = new HeroBot();
            // Ends at the first scene change; 300 frames is the limit for a bot that never
            // confirms.
            for (int f = 0; f < 300 && loaded.Count == 0; f++)
            {
                bot.Drive(run.World);
                run.Step();
            }
            // One card taken, and the run goes on to the next level.
            Assert.NotEqual(LevelScenes.PowerUpRoom, Assert.Single(loaded));
            var left = Gm.powerUpPull.Select(t => PowerUpContent.All.Single(c => c.ID == PowerUpHandler.IdOf(t)).abilityName);
            // The card missing from the pool is the one taken: if Spaghetti and Swordmaster are
            // left of the first pool, Gas is gone.
            var gone = Assert.Single(names.Except(left));
            Assert.Equal(dealt[best], gone);
            taken.Add($"{gone} from {string.Join(", ", dealt)}");
            slots.Add(best);
        }
        Assert.True(slots.Count == 3, "the best card lay in slots " + string.Join(", ", slots) + ": " + string.Join("; ", taken));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// With fewer cards than slots the deal repeats them, yet one take empties the pool because
    /// removal goes by ID.
    /// </summary>
    [Fact]
    public void A_pool_of_one_card_deals_it_three_times()
    {
        var only = PowerUpContent.TemplateOf(PowerUpContent.Regular[4]);
        var screen = Enter(1, gm => gm.powerUpPull = [only]);
        Assert.All(screen.newObj, t => Assert.Same(only, t));
        WaitOutTheGuard();
        Tap(Key.Space);
        Assert.Empty(Gm.powerUpPull);
        Assert.Equal([LevelScenes.Level2], loaded);
    }

    /// <summary>
    /// A run that has used up its cards must not get stuck here: Space still spends the level-up
    /// and leaves, with no statistic changed and no picture recorded.
    /// </summary>
    [Fact]
    public void An_empty_pool_deals_nothing_and_space_moves_on_spending_the_level_up()
    {
        var screen = Enter(1, gm => gm.powerUpPull = []);
        run.Step();
        Assert.False(screen.dealt);
        Assert.All(screen.created, c => Assert.Null(c));
        Assert.Equal(screen.emptyPoolText, screen.abilityDescription!.Text);
        var stats = (Stats.maxHP, Stats.firerateBoost, Stats.energyMax);

        WaitOutTheGuard();
        Tap(Key.Space);

        Assert.Equal([LevelScenes.Level2], loaded);
        Assert.Equal(0, Hero.levelledInt);
        Assert.Equal(stats, (Stats.maxHP, Stats.firerateBoost, Stats.energyMax));
        Assert.All(Gm.pickedUpImage, s => Assert.Null(s));
    }

    /// <summary>
    /// Starts on the last index of the level list, where there is no next level to load.
    /// </summary>
    [Fact]
    public void After_the_last_level_the_last_card_leads_to_the_cutscene_that_starts_the_next_loop()
    {
        Enter(1, gm => gm.currentLevel = LevelScenes.MainLevels.Length - 1);
        WaitOutTheGuard();
        Tap(Key.Space);
        Assert.Equal([CutsceneContent.LoopScene], loaded);
        // The loop count is still 0 during the cutscene; it rises to 1, and the level index
        // returns to 0, when the cutscene ends.
        Assert.Equal(0, Gm.loop);
        run.StepSeconds(CutsceneContent.LoopSeconds + 0.5f);
        Assert.Equal([CutsceneContent.LoopScene, LevelScenes.Level1Loop], loaded);
        Assert.Equal((1, 0), (Gm.loop, Gm.currentLevel));
    }

    /// <summary>
    /// The secret flag overrides the next level in the list, and the level index stays at 0 because
    /// a secret level does not count as progress in it.
    /// </summary>
    [Fact]
    public void On_the_way_to_a_secret_level_the_last_card_leads_there()
    {
        Enter(1, gm =>
        {
            gm.goingToSecret = true;
            gm.currentSecretLevel = 0;
        });
        WaitOutTheGuard();
        Tap(Key.Space);
        Assert.Equal([LevelScenes.Secret1], loaded);
        Assert.Equal(0, Gm.currentLevel);
    }
}
