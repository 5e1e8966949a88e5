using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Screens;

/// <summary>One statistic of the death screen; a later flag overwrites an earlier one's text.</summary>
public sealed class DeathScreenStats : Behaviour
{
    public bool stage;
    public bool level;
    public bool kills;
    public bool time;

    /// <summary>Our own: the run's score as the death screen computed it.</summary>
    public bool score;

    public TextLabel? txt;

    private DeathScreenHandler? screen;

    protected override void Start() => screen = GameObject.GetComponentInParent<DeathScreenHandler>();

    protected override void Update()
    {
        if (txt is null) return;
        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : null;
        if (stage && World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>() is { } lg)
            txt.Text = (gm?.loop ?? 0) <= 0 ? lg.levelNumb : "L" + Text(gm!.loop) + " " + lg.levelNumb;
        if (level && World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>() is { } hero) txt.Text = Text(hero.level);
        if (kills && gm is not null) txt.Text = Text(gm.killCount);
        if (time && gm is not null) txt.Text = gm.timer;
        if (score && screen is not null) txt.Text = screen.score.ToString(CultureInfo.InvariantCulture);
    }

    // Rebuilt only when the number changes: the screen asks every frame.
    private int lastNumber = int.MinValue;
    private string lastText = "";

    private string Text(int n)
    {
        if (n != lastNumber)
        {
            lastNumber = n;
            lastText = n.ToString(CultureInfo.InvariantCulture);
        }
        return lastText;
    }
}
