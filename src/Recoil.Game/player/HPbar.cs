using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Player;

/// <summary>Fills the health bar (with its "3/4" text) or the energy bar from the hero.</summary>
public sealed class HPbar : Behaviour
{
    public PlayerTouch? player;
    public TextLabel? hpText;
    public bool isHP = true;
    public bool isEnergy;

    private Image? image;
    private float shownHp = float.NaN, shownMax = float.NaN;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        player = World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        if (player is null) return;
        if (isHP)
        {
            if (image is not null) image.FillAmount = player.hpmax > 0f ? player.hp / player.hpmax : 0f;
            // The label changes only with the numbers: no new text every frame.
            if (hpText is not null && (player.hp != shownHp || player.hpmax != shownMax))
            {
                shownHp = player.hp;
                shownMax = player.hpmax;
                hpText.Text = Text(player.hp, player.hpmax);
            }
        }
        if (isEnergy && image is not null) image.FillAmount = player.energyMax > 0f ? player.energy / player.energyMax : 0f;
    }

    /// <summary>The health text, such as "3/4".</summary>
    public static string Text(float hp, float hpmax)
        => hp.ToString(CultureInfo.InvariantCulture) + "/" + hpmax.ToString(CultureInfo.InvariantCulture);
}
