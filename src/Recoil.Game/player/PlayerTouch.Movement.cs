namespace Recoil.Game.Player;

public sealed partial class PlayerTouch
{
    /// <summary>Adds an impulse of <paramref name="power"/> along the normalised direction (dir_x, dir_y).</summary>
    public void RandomDirKnockback(float power, float dir_x, float dir_y)
    {
        float len = MathF.Sqrt(dir_x * dir_x + dir_y * dir_y);
        if (!(len > 0f)) return;
        pendingKnockback += new System.Numerics.Vector2(dir_x / len, dir_y / len) * power;
    }

    private System.Numerics.Vector2 pendingKnockback;
}
