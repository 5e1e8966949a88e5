using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Platform;

namespace Recoil.Game.Screens;

/// <summary>
/// The controls screen (tag "OS" while it is up): one entry per action showing its keys and pad
/// button, then reset and back. Confirming an action waits for the next key or pad button pressed
/// and binds it; a key another action uses is refused with a message.
/// </summary>
public sealed class ControlsScreenHandler : Behaviour
{
    public List<GameObject?> selectableObjects = new();
    public List<TextLabel?> bindingLabels = new();
    public TextLabel? message;
    public int currentSelection;
    public bool animationEnded = true;
    public AudioClip? snd;

    /// <summary>The options screen hidden behind this one; it comes back on leaving.</summary>
    public GameObject? returnTo;

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? waitingFor;

    private InputBindings? bindings;
    // The frame the wait began: the press that began it is not the new key, the next frame's may be.
    private long waitStartedAt = -1;

    // After a capture the new key is still held: it would confirm an entry at once.
    private bool settling;

    private int ResetEntry => InputBindings.Actions.Length;

    protected override void Start()
    {
        bindings = InputBindings.Of(World);
        MenuInput.BindCanvas(GameObject);
        ShowBindings();
    }

    protected override void Update()
    {
        if (bindings is null) return;
        if (waitingFor is { } action)
        {
            if (World.Clock.FrameCount > waitStartedAt) Capture(action);
            return;
        }
        var input = World.Input;
        if (settling)
        {
            settling = input.GetKey(Key.A) || input.GetKey(Key.D) || input.GetKey(Key.Space) || input.GetKey(Key.Escape);
            return;
        }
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
        if (waitingFor is not null) return;
        MenuInput.PlayClick(World, snd);
        currentSelection = MenuInput.Wrap(currentSelection, num, selectableObjects.Count);
    }

    public void PressKey()
    {
        if (waitingFor is not null || bindings is null) return;
        MenuInput.PlayClick(World, snd);
        if (currentSelection < InputBindings.Actions.Length)
        {
            waitingFor = InputBindings.Actions[currentSelection];
            waitStartedAt = World.Clock.FrameCount;
            Say($"PRESS A KEY OR BUTTON FOR {InputBindings.Label(waitingFor.Value)}");
        }
        else if (currentSelection == ResetEntry)
        {
            bindings.ResetToDefaults();
            ShowBindings();
            Say("CONTROLS RESET");
        }
        else Back();
    }

    private void Capture(GameAction action)
    {
        var input = World.Input;
        // A click gives up waiting.
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            waitingFor = null;
            Say("");
            return;
        }
        for (var k = Key.A; k < Key.Count; k++)
        {
            // The function keys belong to the window (full screen, screenshots).
            if (k is >= Key.F1 and <= Key.F12 || !input.GetPhysicalKeyDown(k)) continue;
            bindings!.TryBind(action, k, out var said);
            Finish(said);
            return;
        }
        for (var b = PadButton.DPadLeft; b < PadButton.Count; b++)
        {
            if (!input.GetButtonDown(b)) continue;
            bindings!.TryBind(action, b, out var said);
            Finish(said);
            return;
        }
    }

    private void Finish(string said)
    {
        waitingFor = null;
        settling = true;
        ShowBindings();
        Say(said);
    }

    private void Say(string text)
    {
        if (message is not null) message.Text = text;
    }

    private void ShowBindings()
    {
        if (bindings is null) return;
        for (int i = 0; i < bindingLabels.Count && i < InputBindings.Actions.Length; i++)
            if (bindingLabels[i] is { } label) label.Text = bindings.Describe(InputBindings.Actions[i]);
    }

    private void Back()
    {
        if (returnTo is { IsDestroyed: false } options) options.SetActive(true);
        else CallPauseScreen.Reactivate(World);
        World.Destroy(GameObject);
    }
}
