using Recoil.Engine.Animation;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// The options screen (tag "OS"): volumes, vibration, the assists, the controls, back. Escape or the
/// back entry returns to the pause screen (when it came from one).
/// </summary>
public sealed class SelectableScreenHandler : Behaviour
{
    public List<GameObject?> selectableObjects = new();
    public int currentSelection;
    public bool animationEnded;
    public AudioClip? snd;
    public float currentMaster;
    public float currentMusic;

    /// <summary>Our own: the key and button binding screen, opened by the entry holding a <see cref="ControlsEntry"/>.</summary>
    public Template? controlsScreen;

    protected override void Start()
    {
        var o = SaveFiles.IsConfigured ? OptionsSystem.LoadOptions() : null;
        currentMaster = o?.volume ?? 0.5f;
        currentMusic = o?.musicVolume ?? 1f;
        if (AudioSettings.OnMainCamera(World) is { } audio)
        {
            audio.volume = currentMaster;
            audio.musicVolume = currentMusic;
        }
        MenuInput.BindCanvas(GameObject);
        if (GetComponent<Animator>() is { } anim) anim.Speed = 1f;
    }

    protected override void Update()
    {
        if (!animationEnded) return;
        var keys = MenuInput.Read(World, selectableObjects);
        if (keys.Back)
        {
            Back();
            return;
        }
        if (keys.Step != 0) AddRemoveInt(keys.Step);
        if (keys.Clicked >= 0) currentSelection = keys.Clicked;
        if (keys.Confirm) PressKey();
        CallPauseScreen.Highlight(selectableObjects, currentSelection);
    }

    public void AddRemoveInt(int num)
    {
        if (!animationEnded) return;
        MenuInput.PlayClick(World, snd);
        currentSelection = MenuInput.Wrap(currentSelection, num, selectableObjects.Count);
    }

    public void PressKey()
    {
        if (!animationEnded) return;
        MenuInput.PlayClick(World, snd);
        if ((uint)currentSelection >= (uint)selectableObjects.Count || selectableObjects[currentSelection] is not { } entry) return;
        if (currentSelection == selectableObjects.Count - 1)
        {
            Back();
            return;
        }
        if (entry.GetComponent<OptionsHandler>() is { } handler) handler.Confirm();
        else if (entry.GetComponent<ControlsEntry>() is not null && controlsScreen is not null)
        {
            var controls = World.Spawn(controlsScreen, Transform.Position);
            if (controls.GetComponent<ControlsScreenHandler>() is { } c) c.returnTo = GameObject;
            // Hidden, not gone: tag look-ups find the controls screen while it is up.
            GameObject.SetActive(false);
        }
    }

    public void AnimaitonEnded()
    {
        animationEnded = true;
        if (GetComponent<Animator>() is { } anim) anim.Speed = 0f;
    }

    private void Back()
    {
        CallPauseScreen.Reactivate(World);
        World.Destroy(GameObject);
    }
}
