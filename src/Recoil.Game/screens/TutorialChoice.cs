using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>A tap on one of the tutorial question's answers chooses it.</summary>
public sealed class TutorialChoice : Behaviour
{
    public int choice;

    protected override void OnTap()
    {
        if (World.FindWithTag(TutorialHandler.ScreenTag)?.GetComponent<TutorialHandler>() is not { } handler) return;
        handler.currentSelection = choice;
        handler.SelectMe();
    }
}
