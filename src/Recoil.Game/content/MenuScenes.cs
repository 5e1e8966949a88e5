/*
 * Registers the menu scenes and builds their content in code. Register ties scene names to builder
 * methods. A builder has MenuKit.Screen set up the camera, language and canvas, then adds labels
 * and buttons and hands them to a behaviour that runs the screen. Control leaves a scene by name:
 * buttons and handlers carry the name of the next one, so a name used here must be registered too.
 * Creation order matters, because later canvas objects draw over earlier ones and some components
 * need their fields set before they first act.
 */
using System.Globalization;
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Screens;

namespace Recoil.Game.Content;

/// <summary>
/// The way into the game: the main screen and its local boards and achievements, the hero
/// selection, the first start's tutorial question and the profile's name entry.
/// </summary>
public static class MenuScenes
{
    /// <summary>
    /// Taken from the class that also uses the name, as the board names below are, so that a
    /// button's target and the registered scene cannot drift apart.
    /// </summary>
    public const string MainScreen = GoToMainScreen.MainScreen;
    public const string CharacterSelectionRoom = "CharacterSelectionRoom";
    public const string TutorialQuestion = "TutorialQuestion";
    public const string ProfileCreation = "ProfileCreation";
    public const string Boards = ServiceScreens.Boards;
    public const string Achievements = ServiceScreens.Achievements;

    /// <summary>The options screen's resource, when the game has one.</summary>
    public const string OptionsScreenPath = "Prefabs/UI/OptionsScreen";

    /// <summary>The first level's scene, where a run chosen on the selection screen starts.</summary>
    public const string FirstLevel = LevelScenes.Level1;

    /// <summary>Each hero's starting weapon, in the strip's order.</summary>
    public static Template StartingWeapon(string heroName) => heroName switch
    {
        CharacterNames.HardSkin => WeaponContent.PeaShooter,
        CharacterNames.Wrath => WeaponContent.Crossbow,
        CharacterNames.Cursed => WeaponContent.Cleaver,
        CharacterNames.Bullseye => WeaponContent.RepeaterBow,
        CharacterNames.Energized => WeaponContent.Zapper,
        CharacterNames.Omega => WeaponContent.BurstRifle,
        CharacterNames.Undead => WeaponContent.Shotgun,
        CharacterNames.Veteran => WeaponContent.RocketTube,
        _ => WeaponContent.Pistol,
    };

    /// <summary>
    /// Binds names to builders; nothing is built by this method itself. The selection screen leads
    /// on to FirstLevel, which LevelScenes.Register provides, so a run can start only when both
    /// registrations have been made.
    /// </summary>
    public static void Register(World world)
    {
        world.RegisterScene(MainScreen, BuildMainScreen);
        world.RegisterScene(CharacterSelectionRoom, BuildSelection);
        world.RegisterScene(TutorialQuestion, BuildTutorialQuestion);
        world.RegisterScene(ProfileCreation, BuildProfileCreation);
        world.RegisterScene(Boards, BuildBoards);
        world.RegisterScene(DeathScreenHandler.DailyScoreboards, BuildDailyBoard);
        world.RegisterScene(Achievements, BuildAchievements);
        world.RegisterScene(Screens.RunHistoryScreen.Scene, Screens.RunHistoryScreen.Build);
    }

    // ------------------------------------------------------------------ main screen

    // Nine entries between the title and the keys line.
    private static readonly Vector2 EntrySize = new(760f, 110f);

    /// <summary>
    /// Lays out the main menu from top to bottom: title, profile, then the column of entries, which
    /// the menu handler receives as one list. The support button is made after that list is filled
    /// and stays out of it, so it is reached by tap or click and not through the handler's entries.
    /// </summary>
    private static void BuildMainScreen(World w)
    {
        // Whatever run led here is over: the next one starts from the start-of-run statistics.
        Stats.Reset();
        var canvas = MenuKit.Screen(w, "MainScreen");
        // The same word 12 to the right and 12 lower, made before the gold title so that the title
        // draws over it and leaves only the offset edge showing.
        MenuKit.Label(canvas, "TitleShadow", "RECOIL", new Vector2(12f, 688f), 190f, Palette.Get('a'));
        MenuKit.Label(canvas, "Title", "RECOIL", new Vector2(0f, 700f), 190f, MenuKit.Gold);
        ProfileLabels(canvas);
        // Before the entries: the message an entry may show covers it.
        MenuKit.Translated(canvas, "menu.keys", new Vector2(0f, -660f), 36f, Palette.Get('4'));

        var menu = w.CreateObject("Menu");
        var handler = menu.AddComponent<MainMenuHandler>();
        handler.snd = HeroContent.Sound(w, "click");
        var entries = new List<GameObject>();
        float y = 470f;
        // Makes one button and moves the shared y down for the next, so the order of the calls is
        // the order on screen and in the handler's list. Plates are 110 high and 125 apart,
        // leaving 15 between them. The ninth entry sits at 470 - 8 × 125 = -530 and ends at -585,
        // just above the keys line at -660; a tenth at -655 would cover that line.
        GameObject Entry(string key)
        {
            var e = MenuKit.Button(canvas, key, new Vector2(0f, y), EntrySize, 60f);
            entries.Add(e);
            y -= 125f;
            return e;
        }

        Entry("play").AddComponent<onclickGoToRoom>().roomName = CharacterSelectionRoom;
        var daily = Entry("daily");
        // The caption goes up by 24 to make room for the state line at -30 on the same plate.
        MoveCaption(daily, "daily", new Vector2(0f, 24f));
        // The button's state line: "Loading..." until the time service answers, then open or "Next in: ~Nh".
        var dailyState = MenuKit.Label(daily, "DailyState", MenuTexts.Get("daily.open")[Math.Clamp(Language.Current, 0, 1)],
            new Vector2(0f, -30f), 36f, MenuKit.Text, EntrySize);
        dailyState.RichText = false;
        var dailyButton = daily.AddComponent<DailyButton>();
        dailyButton.txt = dailyState;
        // The state line speaks the language chosen now, also after a switch on this screen.
        dailyButton.orTexts = MenuTexts.Get("daily.open");
        dailyButton.loadingTexts = MenuTexts.Get("daily.loading");
        dailyButton.nextTexts = MenuTexts.Get("daily.next");
        // A device that never started a daily may start today's.
        dailyButton.canGo = true;
        // A daily run passes through the same hero selection as a normal one, and so starts from
        // the same first level scene.
        dailyButton.roomToGo = CharacterSelectionRoom;
        // One panel is shared by the menu handler and, when there is no options screen, by the
        // options entry. It must be made after the keys line to draw over it. It is 100 high
        // around -660, so its top at -610 stays clear of the last entry, which ends at -585.
        var soon = ComingSoonPopUp(canvas);
        handler.popUp = soon;
        Entry("boards").AddComponent<OnClickGoogle>().scoreboard = true;
        // The same component serves boards and achievements; the flag set on it decides which of
        // the two a tap is for.
        Entry("achievements").AddComponent<OnClickGoogle>().achievements = true;
        var options = Entry("options");
        // With an options template among the resources, a tap spawns it. Without one the entry
        // stays in the list, gets a second line under its raised caption, and a tap shows the
        // shared message instead.
        if (w.Resources.Load(OptionsScreenPath) is { } optionsScreen) options.AddComponent<SpawnOnTap>().template = optionsScreen;
        else
        {
            MenuKit.Translated(options, "coming", new Vector2(0f, -30f), 36f, MenuKit.Text, EntrySize);
            MoveCaption(options, "options", new Vector2(0f, 24f));
            var show = options.AddComponent<OnClickActivateObj>();
            show.obj = soon;
            show.ifTrueActive = true;
        }
        Entry("history").AddComponent<onclickGoToRoom>().roomName = Screens.RunHistoryScreen.Scene;
        // Our web page is the services server's own: its leaderboards, wherever the game's server is set to be.
        Entry("web").AddComponent<ClickOpenURL>().serverPage = true;
        Entry("language").AddComponent<LanguageSwitch>();
        Entry("quit").AddComponent<QuitButton>();
        // Copied once, so an Entry call placed below this line would draw a button that the
        // handler does not know about.
        handler.entries = entries.ToArray();

        // Between the on-screen buttons, by tap or click: our own thank-you panel.
        MenuKit.Button(canvas, "support", new Vector2(80f, -827f), new Vector2(360f, 100f), 40f).AddComponent<VidroADSManager>();

        Controls.Spawn(w, Controls.Screen.MainMenu);
        // Our own house panels between runs.
        w.CreateObject("Ads").AddComponent<Online.AdMobManager>();
    }

    /// <summary>
    /// Moves the caption in all languages at once. MenuKit.Translated names the holder after the
    /// text key and puts one label per language under it, so the key finds the holder and the loop
    /// shifts its labels, hidden ones included. A switch of language then keeps the caption in
    /// place. If no child has that name, nothing moves.
    /// </summary>
    private static void MoveCaption(GameObject button, string key, Vector2 to)
    {
        if (button.Find(key) is not { } holder) return;
        foreach (var child in holder.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = to;
    }

    /// <summary>The profile in the top corner: name and number, or "no profile".</summary>
    private static void ProfileLabels(GameObject canvas)
    {
        // The name box is 600 wide around -200 and ends at x = 100, exactly where the 300 wide
        // number box around 250 begins. Widening one means moving the other.
        var name = MenuKit.Label(canvas, "ProfileName", "", new Vector2(-200f, 900f), 36f, MenuKit.Text, new Vector2(600f, 50f));
        var id = MenuKit.Label(canvas, "ProfileID", "", new Vector2(250f, 900f), 36f, Palette.Get('4'), new Vector2(300f, 50f));
        name.Alignment = TextAnchor.MiddleLeft;
        // Same position, box and alignment as the name, because the two stand in for each other.
        var none = MenuKit.Translated(canvas, "profile.none", new Vector2(-200f, 900f), 36f, Palette.Get('4'), new Vector2(600f, 50f));
        foreach (var l in none) l.Alignment = TextAnchor.MiddleLeft;
        var loader = canvas.AddComponent<ProfileLoader>();
        loader.profileName = name;
        loader.profileID = id;
        // Translated returns the labels, not their holder, so the holder is reached through the
        // first label's parent. Switching the holder leaves the per-language choice below it
        // alone. This needs at least one text under the key, or the index fails.
        loader.noProfile = none[0].Transform.Parent!.GameObject;
        loader.noProfile.SetActive(false);
    }

    /// <summary>
    /// Builds the whole message panel and returns it inactive; whoever holds it switches it on. Its
    /// tap area is laid out from the same position and size as the plate, so change the rectangle
    /// before that call and not after it.
    /// </summary>
    private static GameObject ComingSoonPopUp(GameObject canvas)
    {
        var w = canvas.World;
        var pop = w.CreateChild(canvas, "ComingSoon");
        var rt = pop.AddComponent<RectTransform>();
        // Above the on-screen buttons, over the keys line while it shows.
        rt.AnchoredPosition = new Vector2(0f, -660f);
        rt.Size = new Vector2(900f, 100f);
        pop.AddComponent<Image>().Color = Palette.Get('0');
        // A tap on the message puts it away.
        MenuKit.TapArea(pop, rt.AnchoredPosition, rt.Size);
        var close = pop.AddComponent<OnClickDestroy>();
        close.destroyObj = pop;
        // Put away by deactivating and not by destroying: the menu handler and the options entry
        // keep references to this one object, and it has to be there for the next tap.
        close.destroy = false;
        close.deactivate = true;
        var popUp = pop.AddComponent<CustomMessagePopUp>();
        // The dots and the message fill the same box but are separate children, so the pop-up can
        // switch one without the other.
        var spinner = MenuKit.Label(pop, "Loading", "...", Vector2.Zero, 60f, MenuKit.Text, rt.Size);
        var display = w.CreateChild(pop, "Display");
        display.AddComponent<RectTransform>().Size = rt.Size;
        MenuKit.Translated(display, "coming", Vector2.Zero, 60f, MenuKit.Gold, rt.Size);
        popUp.loadingIndicator = spinner.GameObject;
        popUp.displayFolder = display;
        popUp.loadingTime = 0.3f;
        popUp.canLoad = true;
        pop.SetActive(false);
        return pop;
    }

    // ------------------------------------------------------------------ hero selection

    /// <summary>Units between two heroes on the strip.</summary>
    public const float StripSpacing = 1.6f;

    /// <summary>
    /// Sets up the hero strip and the handler that drives it. The heroes are sprites in the world
    /// while the texts are on the canvas, and 192 reference pixels make one unit: the big hero at y
    /// = 1.3 is at about 250 on the canvas and the strip at -0.8 is at about -154, above the name
    /// at -330. Moving either side means checking it against the other.
    /// </summary>
    private static void BuildSelection(World w)
    {
        var canvas = MenuKit.Screen(w, "SelectionScreen");
        MenuKit.Translated(canvas, "select.title", new Vector2(0f, 820f), 84f, MenuKit.Gold);
        var name = MenuKit.Label(canvas, "PersonalityName", "", new Vector2(0f, -330f), 84f, MenuKit.TextLit);
        var description = MenuKit.Label(canvas, "Description", "", new Vector2(0f, -520f), 60f, MenuKit.Text, new Vector2(1060f, 220f));
        // The unlock hints are in mixed case, which the small font draws poorly.
        description.Font = w.Resources.LoadAsset<PixelFont>(Recoil.Engine.Assets.AssetLibrary.FontPrefix + "pixel_tall");
        MenuKit.Translated(canvas, "select.keys", new Vector2(0f, -690f), 36f, Palette.Get('4'), new Vector2(1060f, 110f));

        // The highlighted hero, big, over a pedestal.
        var big = w.CreateObject("FallingHero");
        big.Transform.Position = new Vector3(0f, 1.3f, 0f);
        big.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        var bigSprite = big.AddComponent<SpriteRenderer>();
        bigSprite.SortingOrder = 5;

        // Before the strip: its first frame asks the controller for the cloud copy.
        w.CreateObject("PlayGames").AddComponent<PlayGamesController>();

        // The daily run's last stop before its levels: the day is asked again here, never inside a level,
        // whose growth is already seeded from the day the tap recorded.
        w.CreateObject("SeedDisplayer").AddComponent<SeedDisplayer>();
        var dailyBanner = MenuKit.Translated(canvas, "daily.banner", new Vector2(0f, 730f), 48f, MenuKit.TextLit);
        // Gets the banner's holder, not one label, so that showing or hiding it works in whichever
        // language is active.
        canvas.AddComponent<DailyUI>().obj = dailyBanner[0].Transform.Parent!.GameObject;

        var strip = w.CreateObject("Strip");
        strip.Transform.Position = new Vector3(0f, -0.8f, 0f);
        var handler = strip.AddComponent<CharacterSelectionHandler>();
        handler.roomToGo = FirstLevel;
        handler.backRoom = MainScreen;
        handler.description = description;
        handler.personalityName = name;
        handler.fallingHero = bigSprite;
        handler.switchAudio = HeroContent.Sound(w, "click");

        var heroes = CharacterRoster.Heroes;
        var characters = new GameObject[heroes.Count];
        // The roster's order sets a hero's place on the strip, its id and its slot in the
        // handler's array, and the three must agree. The second-list flag also goes by index, so
        // reordering the roster moves heroes across that boundary.
        for (int i = 0; i < heroes.Count; i++)
        {
            string hero = heroes[i].Name;
            var go = w.CreateChild(strip, hero);
            // Relative to the strip, which starts at x = 0: hero 0 stands in the middle, matching
            // the starting selection of 0, and hero 2 stands 3.2 units to the right.
            go.Transform.LocalPosition = new Vector3(i * StripSpacing, 0f, 0f);
            go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = HeroContent.Sprite(w, HeroContent.SpriteKey(hero) + "_idle_0");
            sr.SortingOrder = 4;
            var sel = go.AddComponent<CharacterSelector>();
            sel.charName = hero;
            sel.id = i;
            // A hero without an entry in the description table gets an empty list, not null.
            sel.diffLanguageCharDescription = MenuTexts.HeroDescriptions.TryGetValue(hero, out var d) ? d : [];
            sel.SECOND_LIST_LOADER = i >= CharacterSelectionHandler.FirstOfSecondList;
            // Chosen by name, and a name the switch does not list gets the pistol, so a hero added
            // to the roster works before it has a weapon of its own.
            sel.startingWeapon = StartingWeapon(hero);
            var clips = HeroContent.ClipsOf(w, hero);
            sel.idle = clips.idle; sel.run = clips.run; sel.jump = clips.jump; sel.spawn = clips.spawn;
            sel.idleU = clips.idleU; sel.runU = clips.runU; sel.jumpU = clips.jumpU; sel.undeadHead = clips.undeadHead;
            sel.unlockedColor = Palette.Get('0');
            characters[i] = go;
        }
        handler.characters = characters;
        handler.currentSelection = 0;

        var marker = w.CreateObject("Highlight");
        marker.Transform.Position = new Vector3(0f, 1.3f, 0f);
        var msr = marker.AddComponent<SpriteRenderer>();
        msr.Sprite = HeroContent.Sprite(w, "ui_pedestal");
        // Shares the big hero's position, so the order decides what shows: the pedestal at 3 lies
        // behind the strip's heroes at 4 and the big hero at 5.
        msr.SortingOrder = 3;
        Controls.Spawn(w, Controls.Screen.Selection);
    }

    // ------------------------------------------------------------------ first start

    private static void BuildTutorialQuestion(World w)
    {
        var canvas = MenuKit.Screen(w, "TutorialQuestion");
        MenuKit.Translated(canvas, "tutorial.question", new Vector2(0f, 300f), 84f, MenuKit.Gold);
        // Spawned from a template: its first act (forwarding) needs the scene names already set.
        var handler = w.Spawn(new Template("Question", go =>
        {
            var h = go.AddComponent<TutorialHandler>();
            h.tutorialRoom = TutorialScene.Name;
            h.mainTitleRoom = MainScreen;
        })).GetComponent<TutorialHandler>()!;
        // Two 360 wide plates centred 220 to either side of the middle, which leaves 80 between
        // them.
        var yes = MenuKit.Button(canvas, "yes", new Vector2(-220f, 0f), new Vector2(360f, 140f), 84f);
        var no = MenuKit.Button(canvas, "no", new Vector2(220f, 0f), new Vector2(360f, 140f), 84f);
        yes.AddComponent<TutorialChoice>().choice = 0;
        no.AddComponent<TutorialChoice>().choice = 1;
        // Yes is index 0 and no is index 1 in both lists, the same numbers as the choice values on
        // the buttons. Keep all three in step when changing the order.
        handler.characters = [yes, no];
        handler.enabledText = [Marker(yes), Marker(no)];
        MenuKit.Translated(canvas, "menu.keys", new Vector2(0f, -660f), 36f, Palette.Get('4'));
        Controls.Spawn(w, Controls.Screen.Tutorial);
    }

    /// <summary>A "&gt; &lt;" pair around a choice, shown while it is highlighted.</summary>
    private static TextLabel Marker(GameObject button)
    {
        // The label is a child of the button, so x counts from the button's centre. On a 360 wide
        // plate it is -180 + 40 = -140, and the 80 wide box then starts exactly at the plate's
        // left edge. The rectangle must already exist, which MenuKit.Button sees to.
        var rt = button.GetComponent<RectTransform>()!;
        return MenuKit.Label(button, "Highlight", ">", new Vector2(-rt.Size.X / 2f + 40f, 0f), 84f, MenuKit.Gold, new Vector2(80f, 100f));
    }

    /// <summary>
    /// Asks for the player's name; the creator carries the tutorial question as the scene that
    /// follows. The text field, the confirm button and the creator are separate components that
    /// only work together through the references set here.
    /// </summary>
    private static void BuildProfileCreation(World w)
    {
        var canvas = MenuKit.Screen(w, "ProfileCreation");
        // The target scene is set inside the template, as for the tutorial question's handler, so
        // it is in place by the time Spawn returns.
        var creator = w.Spawn(new Template("Profile", go => go.AddComponent<ProfileCreator>().roomName = TutorialQuestion)).GetComponent<ProfileCreator>()!;
        MenuKit.Translated(canvas, "profile.title", new Vector2(0f, 400f), 84f, MenuKit.Gold);
        var fieldGo = w.CreateChild(canvas, "NameField");
        var frt = fieldGo.AddComponent<RectTransform>();
        frt.AnchoredPosition = new Vector2(0f, 150f);
        frt.Size = new Vector2(900f, 140f);
        fieldGo.AddComponent<Image>().Color = Palette.Get('0');
        var typed = MenuKit.Label(fieldGo, "Typed", "", Vector2.Zero, 84f, MenuKit.TextLit, frt.Size);
        // What the player types is shown letter for letter, even if it looks like a colour tag.
        typed.RichText = false;
        typed.Alignment = TextAnchor.MiddleLeft;
        // Narrower than the field by 60 but still centred in it, so left-aligned text starts 30
        // inside the edge.
        typed.GameObject.GetComponent<RectTransform>()!.Size = frt.Size - new Vector2(60f, 0f);
        var field = fieldGo.AddComponent<TextEntryField>();
        field.label = typed;
        var confirm = MenuKit.Button(canvas, "confirm", new Vector2(0f, -100f), new Vector2(600f, 140f), 84f);
        var button = confirm.AddComponent<ConfirmButton>();
        // The button gets the very label the field writes to, so there is one copy of the typed
        // name. The field in turn gets the button below, which links the two in both directions.
        button.username = typed;
        button.prof = creator;
        // The same palette keys as MenuKit's lit and plain plates, so the button's two states
        // match the other menu buttons.
        button.goodColor = Palette.Get('h');
        button.badColor = Palette.Get('2');
        field.confirm = button;
        MenuKit.Translated(canvas, "profile.keys", new Vector2(0f, -900f), 36f, Palette.Get('4'));
    }

    // ------------------------------------------------------------------ local services screens

    private static void BuildBoards(World w)
    {
        var canvas = MenuKit.Screen(w, "Boards");
        MenuKit.Translated(canvas, "boards.title", new Vector2(0f, 800f), 84f, MenuKit.Gold);
        // May be null. The score list is then empty, just as when this device has posted nothing
        // to this board. Scores are sorted from the highest down and cut to one page, and equal
        // scores keep a row each.
        var services = w.Services.Get<IGameServices>();
        // This device's own posts until the services' board arrives (and for good without services).
        var scores = services?.Scores.Where(s => s.Board == GPGSIds.leaderboard_highscores_2)
            .Select(s => s.Score).OrderDescending().Take(AllTimeBoard.RowsPerPage).ToList() ?? [];
        var none = MenuKit.Translated(canvas, "boards.none", new Vector2(0f, 300f), 48f, MenuKit.Text);
        foreach (var n in none) n.GameObject.SetActive(scores.Count == 0);
        var board = canvas.AddComponent<AllTimeBoard>();
        board.plain = MenuKit.Text;
        board.own = MenuKit.Gold;
        board.emptyNote = none.Length > 0 ? none[0].GameObject : null;
        board.pageLabel = MenuKit.Label(canvas, "Page", "", new Vector2(0f, 680f), 40f, Palette.Get('4'));
        // A full page of labels is made however few scores there are, since the board needs the
        // spare ones for entries that arrive later. With three local scores, rows 0 to 2 are
        // numbered 1 to 3 and the rest start blank.
        for (int i = 0; i < AllTimeBoard.RowsPerPage; i++)
        {
            // Plain scores, as the death screen posts them to this board.
            string row = i < scores.Count
                ? (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + scores[i].ToString(CultureInfo.InvariantCulture)
                : "";
            var label = MenuKit.Label(canvas, "Row" + i, row, new Vector2(0f, 580f - i * 80f), 48f, MenuKit.Text, new Vector2(1000f, 70f));
            // Names come from other players: never read as colour tags.
            label.RichText = false;
            board.rows.Add(label);
        }
        BackEntry(canvas);
    }

    /// <summary>
    /// Lays out the daily board and hands its parts to HighscoresDisplayer, which gets icons, texts
    /// and ticks as parallel lists: index i is the same row in all three.
    /// </summary>
    private static void BuildDailyBoard(World w)
    {
        var canvas = MenuKit.Screen(w, DeathScreenHandler.DailyScoreboards);
        var todayTitle = MenuKit.Translated(canvas, "dailyboard.title", new Vector2(0f, 800f), 84f, MenuKit.Gold);
        var pastTitle = MenuKit.Translated(canvas, "dailyboard.past", new Vector2(0f, 800f), 84f, MenuKit.Gold);
        var board = canvas.AddComponent<HighscoresDisplayer>();
        board.todayTitle = todayTitle[0].Transform.Parent!.GameObject;
        board.pastTitle = pastTitle[0].Transform.Parent!.GameObject;
        // Both titles occupy the same spot, so only one may be active; the screen opens on
        // today's.
        board.pastTitle.SetActive(false);
        board.page = MenuKit.Label(canvas, "Page", "", new Vector2(0f, 680f), 40f, Palette.Get('4'));
        board.view = MenuKit.Label(canvas, "View", "", new Vector2(0f, -400f), 44f, MenuKit.TextLit);
        MenuKit.Translated(canvas, "dailyboard.keys", new Vector2(0f, -660f), 36f, Palette.Get('4'));
        MenuKit.Translated(canvas, "dailyboard.watch", new Vector2(0f, -710f), 36f, Palette.Get('4'));
        board.status = MenuKit.Label(canvas, "Status", "", new Vector2(0f, -770f), 36f, MenuKit.TextLit, new Vector2(1000f, 50f));
        var mark = HeroContent.Sprite(w, "ui_verified");
        var legend = VerifiedMark(canvas, "Legend", new Vector2(-390f, 615f), mark);
        // VerifiedMark returns a transparent image, right for rows that have no entry yet. The
        // legend explains the tick and has to be visible from the start.
        legend.Color = legend.Color with { A = 1f };
        MenuKit.Translated(canvas, "dailyboard.verified", new Vector2(40f, 615f), 36f, Palette.Get('4'));
        // Hero icons in code order (137, 237 … 937): the heroes' idle frames.
        foreach (var hero in CharacterRoster.Heroes.OrderBy(h => h.Code))
            board.icons.Add(HeroContent.Sprite(w, HeroContent.SpriteKey(hero.Name) + "_idle_0"));
        for (int i = 0; i < HighscoresDisplayer.Rows; i++)
        {
            // Row 4 is at -80. A row 5 at -230 would reach down to -280 and run into the player's
            // own line, whose box starts at -250, so a longer page needs a tighter step.
            float y = 520f - i * 150f;
            board.currentIcon.Add(Icon(canvas, "Icon" + i, new Vector2(-420f, y)));
            board.highscoreText.Add(MenuKit.Label(canvas, "Row" + i, "", new Vector2(80f, y), 48f, MenuKit.Text, new Vector2(820f, 100f)));
            board.verifiedMarks.Add(VerifiedMark(canvas, "Verified" + i, new Vector2(490f, y), mark));
        }
        // Starts level with row 0. Its box runs from -530 to -480, just left of the icons, which
        // begin at -475.
        board.cursor = MenuKit.Label(canvas, "Cursor", "", new Vector2(-505f, 520f), 48f, MenuKit.Gold, new Vector2(50f, 100f));
        board.yourIcon = Icon(canvas, "YourIcon", new Vector2(-420f, -300f));
        board.your = MenuKit.Label(canvas, "Your", "", new Vector2(80f, -300f), 48f, MenuKit.Text, new Vector2(820f, 100f));
        // The page arrows beside the page they turn; the day and the hero under the line that names them.
        var previous = MenuKit.Button(canvas, "dailyboard.prev", new Vector2(-300f, 680f), new Vector2(160f, 70f), 48f);
        previous.AddComponent<HighscorePageHelper>().adder = -1;
        var next = MenuKit.Button(canvas, "dailyboard.next", new Vector2(300f, 680f), new Vector2(160f, 70f), 48f);
        // Only the previous button sets a step; this one relies on the component's own default.
        next.AddComponent<HighscorePageHelper>();
        previous.GetComponent<HighscorePageHelper>()!.hg = board;
        next.GetComponent<HighscorePageHelper>()!.hg = board;
        (string Key, bool Day, int Adder, float X, float Y)[] views =
        [
            ("dailyboard.earlier", true, 1, -200f, -475f), ("dailyboard.later", true, -1, 200f, -475f),
            ("dailyboard.herobefore", false, -1, -200f, -555f), ("dailyboard.heroafter", false, 1, 200f, -555f),
        ];
        // One component turns both the day and the hero, told apart by the flag. The day's step
        // counts backwards in time: earlier is +1 and later is -1, while the heroes run forward
        // with +1.
        foreach (var (key, day, adder, x, y) in views)
        {
            var view = MenuKit.Button(canvas, key, new Vector2(x, y), new Vector2(320f, 70f), 40f).AddComponent<BoardViewButton>();
            view.day = day;
            view.adder = adder;
            view.hg = board;
        }
        BackEntry(canvas, spaceGoesBack: false);
    }

    /// <summary>
    /// Makes a row's hero picture without a sprite. It is hidden by its alpha and not by
    /// deactivating the object, so showing it means setting a sprite and raising the alpha.
    /// </summary>
    private static Image Icon(GameObject canvas, string name, Vector2 at)
    {
        var go = canvas.World.CreateChild(canvas, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = new Vector2(110f, 110f);
        var image = go.AddComponent<Image>();
        // Hidden until a score names its hero.
        image.Color = image.Color with { A = 0f };
        return image;
    }

    /// <summary>The tick of an entry the server re-played, at the sprite's own pixel size.</summary>
    private static Image VerifiedMark(GameObject canvas, string name, Vector2 at, Sprite? mark)
    {
        var go = canvas.World.CreateChild(canvas, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        // At six reference pixels to a view pixel this is 12 × 10 view pixels; another size would
        // scale the sprite unevenly.
        rt.Size = new Vector2(72f, 60f);
        var image = go.AddComponent<Image>();
        image.Sprite = mark;
        image.Color = image.Color with { A = 0f };
        return image;
    }

    /// <summary>
    /// Builds a fixed page of empty rows and gives them to AchievementsDisplayer, along with the
    /// page buttons that point back to it. Names, hints and marks share their index, so the three
    /// arrays must stay the same length.
    /// </summary>
    private static void BuildAchievements(World w)
    {
        var canvas = MenuKit.Screen(w, "Achievements");
        MenuKit.Translated(canvas, "achievements.title", new Vector2(0f, 860f), 72f, MenuKit.Gold);
        var list = canvas.AddComponent<AchievementsDisplayer>();
        list.count = MenuKit.Label(canvas, "Count", "", new Vector2(0f, 770f), 40f, MenuKit.TextLit);
        // A page of rows, each a title over how to earn it, inside the other screens' side margins.
        const int rows = 11;
        list.names = new TextLabel[rows];
        list.hints = new TextLabel[rows];
        list.marks = new Image[rows];
        for (int i = 0; i < rows; i++)
        {
            // The centre of the row: the 48 high name and hint boxes sit 24 above and below it and
            // meet exactly there. Rows take 96 of each 120 step. The last, i = 10, is at -520 and
            // ends at -568, above the page label at -680.
            float y = 680f - i * 120f;
            var mark = w.CreateChild(canvas, "Mark" + i);
            var mrt = mark.AddComponent<RectTransform>();
            mrt.AnchoredPosition = new Vector2(-412f, y + 24f);
            mrt.Size = new Vector2(36f, 36f);
            list.marks[i] = mark.AddComponent<Image>();
            var name = MenuKit.Label(canvas, "Name" + i, "", new Vector2(30f, y + 24f), 36f, MenuKit.Text, new Vector2(800f, 48f));
            name.Alignment = TextAnchor.MiddleLeft;
            name.RichText = false;
            var hint = MenuKit.Label(canvas, "Hint" + i, "", new Vector2(30f, y - 24f), 36f, Palette.Get('4'), new Vector2(800f, 48f));
            hint.Alignment = TextAnchor.MiddleLeft;
            hint.RichText = false;
            list.names[i] = name;
            list.hints[i] = hint;
        }
        var previous = MenuKit.Button(canvas, "dailyboard.prev", new Vector2(-330f, -760f), new Vector2(160f, 90f), 48f);
        previous.AddComponent<AchievementsPageButton>().adder = -1;
        var next = MenuKit.Button(canvas, "dailyboard.next", new Vector2(330f, -760f), new Vector2(160f, 90f), 48f);
        next.AddComponent<AchievementsPageButton>();
        previous.GetComponent<AchievementsPageButton>()!.list = list;
        next.GetComponent<AchievementsPageButton>()!.list = list;
        list.pageLabel = MenuKit.Label(canvas, "Page", "", new Vector2(0f, -680f), 36f, Palette.Get('4'));
        // Fits between the arrows: it spans -220 to 220 and they begin 250 from the middle.
        // BackEntry's 600 wide plate would reach 300 and overlap them at this height.
        var back = MenuKit.Button(canvas, "back", new Vector2(0f, -760f), new Vector2(440f, 90f), 48f);
        back.AddComponent<onclickGoToRoom>().roomName = MainScreen;
        back.AddComponent<BackKey>();
    }

    /// <param name="spaceGoesBack">False where Space does something of its own (the daily board watches a replay).</param>
    private static void BackEntry(GameObject canvas, bool spaceGoesBack = true)
    {
        // The way out by tap and the way out by key sit on the same button, so both lead to the
        // main screen.
        var back = MenuKit.Button(canvas, "back", new Vector2(0f, -850f), new Vector2(600f, 110f), 48f);
        back.AddComponent<onclickGoToRoom>().roomName = MainScreen;
        back.AddComponent<BackKey>().onConfirm = spaceGoesBack;
    }
}
