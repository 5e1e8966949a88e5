/*
 * Builds the end, pause, options, controls and dialog screens in code, as templates whose builder
 * runs at each spawn. A builder puts a canvas and a handler component on the root, hangs labels
 * and images on a panel, and gives the handler the lists and references it works with. Screens
 * reach one another through template fields on the handlers: the pause screen holds the options
 * screen and the dialogs, and the options screen holds the controls screen. The private helpers at
 * the end fix the shared look and the child order of entries. Separate methods fit a camera with
 * its kill-cam child, music and audio settings, and add the pause button to a HUD.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Screens;

namespace Recoil.Game.Content;

/// <summary>
/// The screens of the end and the pause of a run: the death screen with its kill-cam picture, the
/// pause screen, the options and controls screens, the three yes/no dialogs, and the kill-cam
/// objects (the picture taker the dying hero spawns, the camera it renders through).
/// Layout is in reference pixels (1080 × 1920), from the centre, y up.
/// </summary>
public static class ScreenContent
{
    /// <summary>
    /// Font sizes in reference pixels. Label also derives its default box height from the size it
    /// is given.
    /// </summary>
    private const float Small = 42f, Big = 84f;

    /// <summary>The kill cam's picture taker: spawned at the dying hero, gone the same frame.</summary>
    public static readonly Template KillCam = new("KillCam", root =>
    {
        root.AddComponent<Camera>();
        root.AddComponent<KillScreenshot>();
    });

    /// <summary>Gives a scene's main camera what the screens need: the kill-cam camera riding on it and the audio settings.</summary>
    public static void FitCamera(GameObject mainCamera)
    {
        var world = mainCamera.World;
        var kill = world.CreateChild(mainCamera, "Killcam");
        kill.Tag = Tags.Killcam;
        var camera = kill.AddComponent<Camera>();
        // Kept off so that it does not draw as a second view beside the main camera. The mask
        // below clears bit 5 alone, leaving the other 31 layers visible to it.
        camera.Enabled = false;
        // The picture is of the hero's death, not of the live controls riding on the camera.
        camera.CullingMask = ~(1 << ProjectSettings.Layer.UI);
        AddMusic(mainCamera, levels: true);
        mainCamera.AddComponent<AudioSettings>();
    }

    /// <summary>The loops a camera plays: each world's in its levels, the menus' elsewhere.</summary>
    public static void AddMusic(GameObject camera, bool levels)
    {
        var w = camera.World;
        var source = camera.AddComponent<AudioSource>();
        // The source is given no clip here, so there is nothing to play on waking; the clips go to
        // the MusicPlayer instead.
        source.PlayOnAwake = false;
        source.Loop = true;
        var player = camera.AddComponent<MusicPlayer>();
        player.otherMusic = ContentKit.Sound(w, "music_menu");
        // Range(1, 4) loads music_world1 to music_world4, so index 0 holds world 1. Raising
        // WorldsWithMusic needs a sound of the matching name. Without levels the player keeps its
        // own default for worldMusic.
        if (levels) player.worldMusic = [.. Enumerable.Range(1, WorldsWithMusic).Select(i => ContentKit.Sound(w, "music_world" + i))];
    }

    /// <summary>Worlds with a loop of their own (assets/sounds/music_worldN.wav).</summary>
    public const int WorldsWithMusic = 4;

    /// <summary>Where a level puts the end-of-game goal (its last secret level's top).</summary>
    public const string EndGoalPath = "Prefabs/World/TouchCap";

    /// <summary>
    /// The end of the game: the hero stops and is congratulated, and the game says farewell (the farewell
    /// achievement, granted by the screen on its first frame).
    /// </summary>
    public static readonly Template CongratsScreen = new("CongratsScreen", root =>
    {
        var w = root.World;
        Canvas(root, 100);
        var panel = Fill(w, root, "Panel", Palette.Get('0') with { A = 0.92f });
        Label(w, panel, "Title", "CONGRATULATIONS!", new Vector2(0f, 300f), Big, Palette.Get('c'));
        Label(w, panel, "Text", "YOU REACHED THE END.\nFAREWELL!", new Vector2(0f, 40f), Small, Palette.Get('5'), new Vector2(1000f, 300f));
        Label(w, panel, "Keys", "SPACE: MAIN SCREEN", new Vector2(0f, -300f), Small, Palette.Get('4'));
        root.AddComponent<UnlockAchievement>().cur = UnlockAchievement.Farewell;
        root.AddComponent<CongratsHandler>();
    });

    /// <summary>The end-of-game goal: solid a few seconds after the level starts; touching it ends the game.</summary>
    public static readonly Template EndGoal = new("TouchCap", root =>
    {
        var w = root.World;
        var sprite = w.CreateChild(root, "Sprite");
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = ContentKit.Sprite(w, "exit_secret");
        sr.Color = Palette.Get('c');
        sr.SortingOrder = 6;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector2(1f, 1f);
        // Spawned with its collider off, so the goal can be reached but not touched until the
        // collider is enabled.
        box.Enabled = false;
        root.AddComponent<TouchCap>().congratsScreen = CongratsScreen;
    });

    /// <summary>
    /// The handler on the root receives what changes at run time: the entries, the arrow, the code
    /// label and the two notes. The stat rows, the picture and the taken-cards line carry
    /// components of their own.
    /// </summary>
    public static readonly Template DeathScreen = new("DeathScreen", root =>
    {
        var w = root.World;
        var canvas = Canvas(root, 100);
        var h = root.AddComponent<DeathScreenHandler>();
        h.isDead = true;
        h.snd = HeroContent.Sound(w, "click");
        var panel = Fill(w, root, "Panel", Palette.Get('0') with { A = 0.92f });

        Label(w, panel, "Title", "YOU DIED", new Vector2(0f, 860f), Big, Palette.Get('8'));
        // Made before the picture so that the picture lies over it. 528 by 920 around 504 by 896
        // leaves a border of 12 on each side, and 504 by 896 keeps the 9:16 shape of the 1080 by
        // 1920 layout.
        Rect(w, panel, "PictureFrame", new Vector2(0f, 330f), new Vector2(528f, 920f), Palette.Get('4'));
        var picture = Rect(w, panel, "KillCamPicture", new Vector2(0f, 330f), new Vector2(504f, 896f), Color.White);
        picture.AddComponent<GetKillSprite>();

        // Rows are 60 apart and their boxes 56 high, so neighbours do not overlap. Each lambda
        // sets the one flag that tells the row's DeathScreenStats which figure it stands for.
        StatRow(w, panel, "STAGE", -190f, s => s.stage = true);
        StatRow(w, panel, "LEVEL", -250f, s => s.level = true);
        StatRow(w, panel, "KILLS", -310f, s => s.kills = true);
        StatRow(w, panel, "TIME", -370f, s => s.time = true);
        StatRow(w, panel, "SCORE", -430f, s => s.score = true, Palette.Get('c'));

        // The cards taken this run, in the order taken; a line says so when there are none.
        PowerUpContent.PickedUpRow(panel, new Vector2(0f, -530f));
        var cards = Label(w, panel, "TakenCards", "", new Vector2(0f, -530f), Small, Palette.Get('5'));
        cards.GameObject.AddComponent<TakenCardsCount>().txt = cards;

        h.codeLabel = Label(w, panel, "RunCode", "", new Vector2(0f, -585f), Small, Palette.Get('4'));
        h.unlockNote = Label(w, panel, "CursedUnlocked", "NEW HERO: CURSED", new Vector2(0f, -630f), Small, Palette.Get('k')).GameObject;
        // Both notes are built hidden and kept on the handler, so their space stays blank unless
        // they are switched on.
        h.unlockNote.SetActive(false);
        h.assistNote = Label(w, panel, "AssistNote", "SPEED ASSIST: NOT POSTED", new Vector2(0f, -675f), Small, Palette.Get('i')).GameObject;
        h.assistNote.SetActive(false);

        // The position in this array is the index in selectableObjects, and the checks for 0 and 1
        // below go by position too: reordering the names means moving those checks along.
        string[] names = ["RESTART", "HEROES", "QUIT", "WATCH"];
        for (int i = 0; i < names.Length; i++)
        {
            // Entries stand at -735, -790, -845 and -900. The last box ends at -927.5, still
            // inside the lower screen edge at -960, and a fifth entry would not fit.
            var e = Label(w, panel, "Entry" + i, names[i], new Vector2(0f, -735f - 55f * i), Small, Palette.Get('5'), new Vector2(600f, 55f));
            h.selectableObjects.Add(e.GameObject);
            if (i == 0) e.GameObject.AddComponent<RetryButton>();
            if (i == 1) h.leaveLabel = e;
        }
        // Starts level with the first entry, at the same -735; the two values have to change
        // together.
        h.arrow = Label(w, panel, "Arrow", ">", new Vector2(-200f, -735f), Small, Palette.Get('c'), new Vector2(60f, 60f)).GameObject;

        // The name must match the panel created above, since the clip finds its target by name.
        // nameof keeps the event in step if the method is renamed.
        Entrance(root, "Panel", nameof(DeathScreenHandler.DeathScreenAnimationEnded));
        _ = canvas;
    }) { Tag = Tags.DS };

    /// <summary>
    /// Sorted above the death screen and below the options and dialogs it opens. The level text is
    /// left empty for the handler, which also gets the entries in the order of the names array.
    /// </summary>
    public static readonly Template PauseScreen = new("PauseScreen", root =>
    {
        var w = root.World;
        Canvas(root, 200);
        var p = root.AddComponent<CallPauseScreen>();
        p.snd = HeroContent.Sound(w, "click");
        var panel = Fill(w, root, "Panel", Palette.Get('0') with { A = 0.7f });
        Label(w, panel, "Title", "PAUSED", new Vector2(0f, 620f), Big, Palette.Get('6'));
        p.levelText = Label(w, panel, "LevelText", "", new Vector2(0f, 500f), Small, Palette.Get('4'));
        string[] names = ["RESUME", "OPTIONS", "RETRY", "SURFACE", "QUIT"];
        // Five entries, 130 apart, from 260 down to -260. Their boxes are 100 high, which leaves a
        // gap of 30.
        for (int i = 0; i < names.Length; i++)
            p.selectableObjects.Add(Entry(w, panel, names[i], 260f - 130f * i, Big, centred: true));
        Label(w, panel, "Taken", "TAKEN SO FAR", new Vector2(0f, -440f), Small, Palette.Get('4'));
        PowerUpContent.PickedUpRow(panel, new Vector2(0f, -560f));
        // These templates are declared further down. That works because the builder reads the
        // fields at spawn, after the class has initialized them; read directly in a field
        // initializer, they would still be null.
        p.optionScreen = OptionsScreen;
        p.retryConfirmScreen = RetryDialog;
        p.surfaceConfirmScreen = SurfaceDialog;
        p.quitConfirm = QuitDialog;
        Entrance(root, "Panel", nameof(CallPauseScreen.AnimaitonEnded));
    }) { Tag = Tags.PS };

    /// <summary>
    /// The table below drives the screen: a row with a setter becomes an option with a value, and a
    /// row with null is a plain entry. Adding an option takes a row and a flag on OptionsHandler.
    /// </summary>
    public static readonly Template OptionsScreen = new("OptionsScreen", root =>
    {
        var w = root.World;
        Canvas(root, 300);
        var o = root.AddComponent<SelectableScreenHandler>();
        o.snd = HeroContent.Sound(w, "click");
        o.controlsScreen = ControlsScreen;
        var panel = Fill(w, root, "Panel", Palette.Get('1'));
        Label(w, panel, "Title", "OPTIONS", new Vector2(0f, 720f), Big, Palette.Get('6'));
        (string Name, Action<OptionsHandler>? Kind)[] rows =
        [
            ("MASTER VOLUME", x => x.isVolume = true),
            ("MUSIC VOLUME", x => x.isMus = true),
            ("VIBRATION", x => x.isVibr = true),
            ("SCREEN SHAKE", x => x.isShake = true),
            ("FLASH", x => x.isFlash = true),
            ("GAME SPEED", x => x.isSpeed = true),
            ("CONTROLS", null),
            ("BACK", null),
        ];
        // Remembered while the rows are built, because the two volume handlers need references to
        // each other and neither exists before its row is made.
        OptionsHandler? master = null, music = null;
        for (int i = 0; i < rows.Length; i++)
        {
            var entry = Entry(w, panel, rows[i].Name, 480f - 120f * i, Small, centred: false);
            o.selectableObjects.Add(entry);
            // Rows without a setter get no OptionsHandler. CONTROLS is recognised as the last row
            // but one, index 6 of 8, so new options belong above it and BACK must stay last.
            if (rows[i].Kind is { } kind)
            {
                var handler = entry.AddComponent<OptionsHandler>();
                // Sets the flag first, because the isVolume and isMus checks below read it to tell
                // which row this is.
                kind(handler);
                handler.options = o;
                // Shares the entry's 860-wide box, aligned right while the name is aligned left,
                // so both sit on one line. Being added after Entry has made the highlight, it
                // leaves that as the first child.
                handler.displayText = Label(w, entry, "Value", "", new Vector2(0f, 0f), Small, Palette.Get('c'), new Vector2(860f, 80f), TextAnchor.MiddleRight);
                if (handler.isVolume) master = handler;
                if (handler.isMus) music = handler;
            }
            else if (i == rows.Length - 2) entry.AddComponent<ControlsEntry>();
        }
        // Linked only when both rows were found; with either missing, neither handler gets a
        // partner.
        if (master is not null && music is not null)
        {
            master.otherVolumeType = music;
            music.otherVolumeType = master;
        }
        Hint(Label(w, panel, "Hint", "", new Vector2(0f, -760f), Small * 0.9f, Palette.Get('4')), "{left}/{right} CHOOSE  {jump} CHANGE  {pause} BACK", "{left}/{right} SCEGLI  {jump} CAMBIA  {pause} ESCI");
        Entrance(root, "Panel", nameof(SelectableScreenHandler.AnimaitonEnded));
    }) { Tag = Tags.OS };

    /// <summary>
    /// Opens over the options screen, 310 against 300, and carries the same tag, so a lookup by
    /// Tags.OS can meet either one. It has no Entrance: the panel stands at full size at once and
    /// no end-of-animation call comes.
    /// </summary>
    public static readonly Template ControlsScreen = new("ControlsScreen", root =>
    {
        var w = root.World;
        Canvas(root, 310);
        var c = root.AddComponent<ControlsScreenHandler>();
        c.snd = HeroContent.Sound(w, "click");
        var panel = Fill(w, root, "Panel", Palette.Get('1'));
        Label(w, panel, "Title", "CONTROLS", new Vector2(0f, 720f), Big, Palette.Get('6'));
        // Counts rows across the loop and the two entries after it, so RESET TO DEFAULTS and BACK
        // follow on however many actions there are.
        int i = 0;
        foreach (var action in InputBindings.Actions)
        {
            float y = 480f - 150f * i++;
            var entry = Entry(w, panel, InputBindings.Label(action), y, Small, centred: false, height: 130f);
            c.selectableObjects.Add(entry);
            // Added in step with selectableObjects: bindingLabels[k] shows the keys of entry k.
            // The last two entries have no binding label, so selectableObjects is longer by two.
            c.bindingLabels.Add(Label(w, panel, "Keys", "", new Vector2(0f, y - 55f), Small, Palette.Get('4'), new Vector2(860f, 60f), TextAnchor.MiddleRight));
        }
        // With five actions this lands at 480 - 750 = -270 and BACK at -420. Each further action
        // pushes both down by 150, towards the message centred at -640.
        c.selectableObjects.Add(Entry(w, panel, "RESET TO DEFAULTS", 480f - 150f * i++, Small, centred: false));
        c.selectableObjects.Add(Entry(w, panel, "BACK", 480f - 150f * i, Small, centred: false));
        c.message = Label(w, panel, "Message", "", new Vector2(0f, -640f), Small, Palette.Get('c'), new Vector2(1000f, 160f));
        Hint(Label(w, panel, "Hint", "", new Vector2(0f, -800f), Small * 0.9f, Palette.Get('4')), "{jump} REBINDS  {pause} BACK", "{jump} RIASSEGNA  {pause} ESCI");
    }) { Tag = Tags.OS };

    public static readonly Template RetryDialog = Dialog("RetryDialog", "RETRY THE RUN?", h => h.isRetry = true, "A RETRY ENDS THE DAILY RUN");
    public static readonly Template SurfaceDialog = Dialog("SurfaceDialog", "LEAVE THE RUN?", h => h.isSurface = true);
    public static readonly Template QuitDialog = Dialog("QuitDialog", "QUIT THE GAME?", h => h.isQuit = true);

    /// <summary>
    /// Builds a yes/no dialog around one Confirmhandler. The flag callback marks which question it
    /// answers, so a new dialog needs a flag there and a field here. The sorting order of 1000
    /// keeps it above the other screens.
    /// </summary>
    private static Template Dialog(string name, string question, Action<Confirmhandler> flag, string? warning = null) => new(name, root =>
    {
        var w = root.World;
        Canvas(root, 1000);
        var box = w.CreateChild(root, "Dialog");
        var h = box.AddComponent<Confirmhandler>();
        flag(h);
        // Index 1 is NO, because the loop below adds YES first; the dialog therefore opens on the
        // answer that declines. Swapping the two choices would turn this around.
        h.currentSelection = 1;
        Fill(w, box, "Dim", Palette.Get('0') with { A = 0.6f });
        // The box laid over it is 24 smaller both ways, which leaves a visible rim of 12.
        Rect(w, box, "Border", new Vector2(0f, 0f), new Vector2(900f, 520f), Palette.Get('4'));
        Rect(w, box, "Box", new Vector2(0f, 0f), new Vector2(876f, 496f), Palette.Get('1'));
        Label(w, box, "Question", question, new Vector2(0f, 130f), Small, Palette.Get('6'), new Vector2(860f, 80f));
        // Fills two lists in step: characters[k] is the plain choice and enabledText[k] its
        // highlighted label, with 0 for YES and 1 for NO.
        foreach (var (text, x) in new[] { ("YES", -220f), ("NO", 220f) })
        {
            var choice = Label(w, box, text, text, new Vector2(x, -60f), Big, Palette.Get('4'), new Vector2(360f, 120f));
            h.characters.Add(choice.GameObject);
            h.enabledText.Add(Label(w, choice.GameObject, "Selected", "> " + text + " <", Vector2.Zero, Big, Palette.Get('c'), new Vector2(360f, 120f)));
        }
        // Without a warning text warningPopup stays unset, so code using it must expect null. With
        // one, the label is built hidden.
        if (warning is not null)
        {
            h.warningPopup = Label(w, box, "Warning", warning, new Vector2(0f, -190f), Small, Palette.Get('8'), new Vector2(860f, 60f)).GameObject;
            h.warningPopup.SetActive(false);
        }
    }) { Tag = Tags.Tutorial };

    /// <summary>The pause button at the top of the play screen.</summary>
    public static void AddPauseButton(World w, GameObject hud)
    {
        // Makes no canvas of its own, so the HUD passed in has to be part of one. The box is wider
        // than the two bars, and its top edge at 930 stays under the screen edge at 960.
        var button = Label(w, hud, "PauseButton", "||", new Vector2(0f, 880f), Big, Palette.Get('5'), new Vector2(140f, 100f));
        button.GameObject.AddComponent<Pausebutton>().pauseSceen = PauseScreen;
    }

    // ---------------------------------------------------------------- pieces

    private static Canvas Canvas(GameObject root, int order)
    {
        var canvas = root.AddComponent<Canvas>();
        // Over the play screen's bars; bound to the main camera all the same, as the screens ask.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // Higher orders draw on top: 100 for the death and farewell screens, 200 for pause, 300
        // for options, 310 for controls and 1000 for dialogs, so a screen covers the one it was
        // opened from.
        canvas.SortingOrder = order;
        root.AddComponent<LabelTranslator>().table = MenuTexts.Plain;
        return canvas;
    }

    /// <summary>A selectable entry: its own label and, as its first child, the highlight shown when it is chosen.</summary>
    private static GameObject Entry(World w, GameObject parent, string text, float y, float size, bool centred, float height = 100f)
    {
        var align = centred ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        var entry = Label(w, parent, text, text, new Vector2(0f, y), size, Palette.Get('4'), new Vector2(860f, height), align);
        // The highlight lies exactly over the plain label. The arrows are added only to centred
        // entries, where they widen the text evenly and the word stays put; in a left-aligned
        // entry they would push it sideways.
        var mark = Label(w, entry.GameObject, "Selected", centred ? "> " + text + " <" : text, Vector2.Zero, size, Palette.Get('c'), new Vector2(860f, height), align);
        // Only the label component is switched off; its object stays active, so showing the
        // highlight means enabling the component.
        mark.Enabled = false;
        return entry.GameObject;
    }

    /// <summary>Makes a label a hint naming the keys bound now (see <see cref="KeyHint"/>).</summary>
    internal static void Hint(TextLabel label, params string[] patterns)
    {
        // Filled in at once, so the label already names the current keys before KeyHint does
        // anything. At least one pattern is required, as the first is read without a check.
        label.Text = KeyHint.Fill(patterns[0], InputBindings.Of(label.World));
        label.GameObject.AddComponent<KeyHint>().patterns = patterns;
    }

    private static TextLabel Label(World w, GameObject parent, string name, string text, Vector2 at, float size, Color color, Vector2? box = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = w.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        // Without a box the label is 1000 wide and 1.6 times the font size high: 67.2 for Small
        // and 134.4 for Big. Text of several lines should pass its own box.
        rt.Size = box ?? new Vector2(1000f, size * 1.6f);
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    private static void StatRow(World w, GameObject parent, string name, float y, Action<DeathScreenStats> flag, Color? valueColor = null)
    {
        // Name and value are two labels in the same 600 by 56 box, aligned to opposite edges, so
        // the pair reads as one line. The value starts empty and is handed to DeathScreenStats as
        // txt.
        Label(w, parent, name, name, new Vector2(0f, y), Small, Palette.Get('4'), new Vector2(600f, 56f), TextAnchor.MiddleLeft);
        var value = Label(w, parent, name + "Value", "", new Vector2(0f, y), Small, valueColor ?? Palette.Get('6'), new Vector2(600f, 56f), TextAnchor.MiddleRight);
        var stats = value.GameObject.AddComponent<DeathScreenStats>();
        stats.txt = value;
        flag(stats);
    }

    private static GameObject Rect(World w, GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = w.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = size;
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>A full-screen panel everything else of the screen hangs on.</summary>
    private static GameObject Fill(World w, GameObject parent, string name, Color color)
    {
        var go = w.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        // Anchors at opposite corners stretch the panel with its parent, and a size of zero adds
        // nothing to that, so it fits the parent exactly at any screen shape.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Size = Vector2.Zero;
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>The entry animation: the panel grows into place on real time (the pause stops game time), then tells the screen.</summary>
    private static void Entrance(GameObject root, string panel, string endOperation)
    {
        // The panel reaches full size at 0.25 s and the event fires at 0.3 s. The length is set to
        // 0.3 explicitly so the clip lasts until the event, beyond its last scale key. As it does
        // not loop, the screen is told once.
        var clip = new AnimationClip("Enter", 12f, loop: false)
            .AddScale(panel, (0f, new Vector3(0.85f, 0.85f, 1f)), (0.25f, Vector3.One))
            .AddEvent(0.3f, endOperation)
            .WithLength(0.3f);
        var anim = root.AddComponent<Animator>();
        // With the game's time stopped, a scaled animator would hold the panel at 0.85 and the end
        // event would not arrive.
        anim.UseUnscaledTime = true;
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    }
}
