namespace Recoil.Game.Player;

public sealed partial class PlayerTouch
{
    /// <summary>
    /// Every damage source goes through this rule: a hit counts only while the hero is not
    /// invulnerable and still has health. Returns whether it counted.
    /// </summary>
    public bool TakeHit(float damage)
    {
        if (isInv || !(hp > 0f)) return false;
        isInv = true;
        hp -= damage;
        if (hp > 0f) Invoke(nameof(InvBlink), 0.05f);
        return true;
    }

    /// <summary>While invulnerable, toggles the hero's renderers every 0.05 s; afterwards shows them.</summary>
    public void InvBlink()
    {
        if (isInv)
        {
            SetRenderersVisible(!renderersVisible);
            Invoke(nameof(InvBlink), 0.05f);
        }
        else
        {
            SetRenderersVisible(true);
        }
    }

    private bool renderersVisible = true;

    private void SetRenderersVisible(bool visible) => renderersVisible = visible;
}
