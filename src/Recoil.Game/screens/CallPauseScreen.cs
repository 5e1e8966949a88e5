using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>
/// The pause screen (tag "PS"): time stops while it is up. Its five entries resume, open the options,
/// and ask before a retry, leaving the run (surface) or quitting. While an options screen or a dialog
/// it opened is up, it waits (<see cref="active"/> false).
/// </summary>
public sealed class CallPauseScreen : Behaviour
{
    public List<GameObject?> selectableObjects = new();
    public Template? optionScreen;
    public Template? retryConfirmScreen;
    public Template? surfaceConfirmScreen;
    public Template? quitConfirm;
    public TextLabel? levelText;
    public int currentSelection;
    public bool animationEnded;
    public bool active = true;
    public AudioClip? snd;

    private bool refused;

    protected override void Awake()
    {
        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        string scene = World.ActiveSceneName;
        refused = (gm?.playerDead ?? false)
            || scene == Tags.Tutorial || scene == LevelScenes.PowerUpRoom
            || World.CountWithTag(Tags.PS) > 1
            || World.FindWithTag(Tags.LevelTextFader) is not null;
        if (refused) World.Destroy(GameObject);
    }

    protected override void Start()
    {
        if (refused) return;
        var lg = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>();
        if (levelText is not null) levelText.Text = lg is null ? "" : lg.levelName + " " + lg.levelNumb;
        if (GetComponent<Animator>() is { } anim) anim.Speed = 1f;
        MenuInput.BindCanvas(GameObject);
        GameManager.paused = true;
        World.Clock.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (refused || !animationEnded || !active) return;
        var keys = MenuInput.Read(World, selectableObjects);
        if (keys.Back)
        {
            currentSelection = 0;
            PressKey();
            return;
        }
        if (keys.Step != 0) AddRemoveInt(keys.Step);
        if (keys.Clicked >= 0) currentSelection = keys.Clicked;
        if (keys.Confirm) PressKey();
        if (active) Highlight(selectableObjects, currentSelection);
    }

    /// <summary>Each entry's own label is on; its first child's label (the highlight) only on the selected entry.</summary>
    internal static void Highlight(List<GameObject?> entries, int selected)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { IsDestroyed: false } e) continue;
            if (e.GetComponent<TextLabel>() is { } own) own.Enabled = true;
            var children = e.Transform.Children;
            if (children.Count > 0 && children[0].GameObject.GetComponent<TextLabel>() is { } mark) mark.Enabled = i == selected;
        }
    }

    public void AddRemoveInt(int num)
    {
        if (!animationEnded || !active) return;
        MenuInput.PlayClick(World, snd);
        currentSelection = MenuInput.Wrap(currentSelection, num, selectableObjects.Count);
    }

    public void PressKey()
    {
        if (!active) return;
        MenuInput.PlayClick(World, snd);
        Template? open = currentSelection switch
        {
            1 => optionScreen,
            2 => retryConfirmScreen,
            3 => surfaceConfirmScreen,
            4 => quitConfirm,
            _ => null,
        };
        if (currentSelection == 0)
        {
            GameManager.paused = false;
            World.Clock.TimeScale = 1f;
            World.Destroy(GameObject);
            return;
        }
        if (open is null)
        {
            World.Log.Error($"The pause screen has nothing behind entry {currentSelection}.");
            return;
        }
        World.Spawn(open, Transform.Position);
        active = false;
    }

    public void AnimaitonEnded()
    {
        animationEnded = true;
        if (GetComponent<Animator>() is { } anim) anim.Speed = 0f;
    }

    /// <summary>The pause screen of the scene, when one is up, listens again (its options screen or dialog closed).</summary>
    public static void Reactivate(World world)
    {
        if (world.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>() is { } pause) pause.active = true;
    }

    protected override void OnDestroy()
    {
        // A pause screen that goes any other way than resume (a scene load) must not leave time stopped.
        if (!refused && GameManager.paused && World.CountWithTag(Tags.PS) <= 1)
        {
            GameManager.paused = false;
            World.Clock.TimeScale = 1f;
        }
    }
}
