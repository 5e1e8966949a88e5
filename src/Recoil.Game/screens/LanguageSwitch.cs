using Recoil.Engine.Core;

namespace Recoil.Game.Screens;

/// <summary>Moves the menus to the next language when tapped.</summary>
public sealed class LanguageSwitch : Behaviour
{
    protected override void OnTap()
    {
        if (Language.Instance is { IsDestroyed: false } l) l.Next();
    }
}
