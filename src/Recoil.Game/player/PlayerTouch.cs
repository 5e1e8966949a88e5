using Recoil.Engine.Core;

namespace Recoil.Game.Player;

/// <summary>
/// The hero controller: spawning, movement, jumps and energy (PlayerTouch.Movement), shooting input
/// (PlayerTouch.Shooting), health, experience and death (PlayerTouch.Health). Others read and write
/// its public fields directly.
/// </summary>
public sealed partial class PlayerTouch : Behaviour
{
    /// <summary>The surviving hero controller.</summary>
    public static PlayerTouch? instance;

    // Movement, jumping and energy.
    public bool isSpawning = true;
    public float dashPower = 1f;
    public float walkSpeed = 1f;
    internal float x = 1f;
    public bool flipped;
    public bool dashing;
    public bool jumping;
    public bool moving;
    public bool grounded;
    public bool brokeWall;
    public bool released;
    public float energy = 1f;
    public float energyMax = 1f;
    public bool underwater;
    internal float vomitTime = 30f;
    internal float vomitTimeMax = 30f;
    internal bool playedGrounded;
    internal bool restPause;

    /// <summary>Set by the on-screen jump button while it is in its firing phase.</summary>
    public bool shooting;

    // Health, experience and death.
    public float hp = 4f;
    public float hpmax = 4f;
    public float lastHP;
    public float inv;
    public float invMax = 0.25f;
    public bool isInv;
    public bool levelUp;
    public int levelledInt;
    public int level = 1;
    public float exp;
    public float lastExp;
    public float maxExp = 10f;
    public bool isImmortal;
    internal string lastLevel = "1-1";
    public float blinkTime = 3f;
    public float maxBlinkTime = 3f;
    internal int blinks = 2;
    internal int maxBlinks = 2;
    public string? lastShieldLevel;
    public bool isUndead;
    public bool onDeathCooldown;
    public bool dead;
    internal bool boosted;

    /// <summary>The hero's own contact damage: 1 with the pointed head, else 0.</summary>
    public float contactDamage;
}
