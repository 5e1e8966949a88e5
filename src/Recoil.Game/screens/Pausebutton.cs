using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>
/// The pause button of the play screen: a click on it opens the pause screen, and so does a change
/// of the window's focus. The desktop keeps simulating behind another window, so losing the focus
/// pauses as well as getting it back.
/// </summary>
public sealed class Pausebutton : Behaviour
{
    public Template? pauseSceen;
    public bool paused;

    private readonly List<GameObject?> self = new(1);

    protected override void Start() => self.Add(GameObject);

    protected override void Update()
    {
        if (MenuInput.Clicked(World, self) == 0) OnTap();
    }

    protected override void OnTap()
    {
        if (!GameManager.paused) Open();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus)
        {
            if (!GameManager.paused && !paused)
            {
                Open();
                paused = true;
            }
        }
        else
        {
            paused = false;
            if (!GameManager.paused) Open();
        }
    }

    private void Open()
    {
        if (pauseSceen is null) return;
        World.Spawn(pauseSceen, Transform.Position);
    }
}
