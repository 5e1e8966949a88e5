using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Platform;

namespace Recoil.Game.Screens;

/// <summary>
/// A yes/no dialog (tag "Tutorial") of the pause screen: yes carries out what its flags say (leave the
/// run, retry it, quit), no goes back to the pause screen. Either answer saves the cloud copy first.
/// </summary>
public sealed class Confirmhandler : Behaviour
{
    public int currentSelection;
    public List<GameObject?> characters = new();
    public List<TextLabel?> enabledText = new();
    public bool isSurface;
    public bool isRetry;
    public bool isQuit;
    public GameObject? warningPopup;

    protected override void Update()
    {
        if (Transform.Parent is { } parent) MenuInput.BindCanvas(parent.GameObject, 1000);
        else MenuInput.BindCanvas(GameObject, 1000);

        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemoveInt(1);
        if (input.GetKeyDown(Key.A)) AddRemoveInt(-1);
        if (input.GetKeyDown(Key.Space)) SelectMe();
        // Our own: Escape answers no, as it goes back everywhere else.
        else if (input.GetKeyDown(Key.Escape))
        {
            currentSelection = 1;
            SelectMe();
        }
        else if (MenuInput.Clicked(World, characters) is >= 0 and var hit)
        {
            currentSelection = hit;
            SelectMe();
        }
        if (IsDestroyed || GameObject.IsDestroyPending) return;

        if (enabledText.Count > 0 && enabledText[0] is { } yes) yes.Enabled = currentSelection == 0;
        if (enabledText.Count > 1 && enabledText[1] is { } no) no.Enabled = currentSelection == 1;
        warningPopup?.SetActive(isRetry && GameManager.daily);
    }

    public void AddRemoveInt(int i) => currentSelection = MenuInput.Wrap(currentSelection, i, 2);

    public void SelectMe()
    {
        var world = World;
        // Whatever the answer, the cloud copy is saved first (the local one while not signed in).
        if (Online.PlayGamesController.Live is { } games) games.SaveData();
        else Online.LocalCloudCopy.Save(world.Services.Get<Recoil.Engine.IO.SettingsStore>());
        if (currentSelection == 1)
        {
            CallPauseScreen.Reactivate(world);
            world.Destroy(Transform.Parent?.GameObject ?? GameObject);
            return;
        }
        if (isSurface)
        {
            Stats.Reset();
            DeathScreenHandler.LeaveRun(world, GameManager.daily ? DeathScreenHandler.DailyScoreboards : DeathScreenHandler.CharacterSelectionRoom);
            GameManager.daily = false;
        }
        else if (isRetry)
        {
            DeathScreenHandler.RestartRun(world);
            // Unlike the death screen's restart, a retry from the pause leaves daily mode.
            if (GameManager.daily)
            {
                world.Services.Get<IGameServices>()?.PostToDaily(0);
                GameManager.daily = false;
            }
        }
        else if (isQuit)
        {
            GameManager.paused = false;
            world.Clock.TimeScale = 1f;
            DeathScreenHandler.Quit(world);
        }
    }
}
