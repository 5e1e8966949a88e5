/*
 * Counts down a loading time once CanLoad has switched it on, then swaps the spinner for the
 * message.
 */
using Recoil.Engine.Core;
using Recoil.Engine.UI;

namespace Recoil.Game.Screens;

/// <summary>A message that "loads" for a moment (a spinner), then shows its text.</summary>
public sealed class CustomMessagePopUp : Behaviour
{
    public TextLabel? textField;
    public string textDisplay = "";
    public bool loading = true;
    public bool canLoad;
    public float loadingTime = 1f;
    public GameObject? loadingIndicator, displayFolder;

    protected override void Awake()
    {
        // Varies the wait per popup: the default 1 second becomes 0.75 to 1.75.
        loadingTime *= World.CosmeticRandom.Range(0.75f, 1.75f);
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = null;
    }

    protected override void Update()
    {
        // Runs before the canLoad check so the text stays hidden until loading ends; it appears
        // one frame after the flag drops.
        displayFolder?.SetActive(!loading);
        if (!canLoad) return;
        loadingIndicator?.SetActive(loading);
        if (loadingTime >= 0f) loadingTime -= World.Clock.DeltaTime;
        if (loadingTime <= 0f && loading)
        {
            loading = false;
            // An empty textDisplay keeps the label's existing text.
            if (textDisplay.Length != 0 && textField is not null) textField.Text = textDisplay;
        }
    }

    /// <summary>Animation event: starts (or stops) the loading countdown.</summary>
    public void CanLoad() => canLoad = !canLoad;
}
