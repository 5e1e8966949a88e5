using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.Timing;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Presentation;

namespace Recoil.Game.Player;

public sealed partial class PlayerTouch
{

    /// <summary>The highest level experience can reach.</summary>
    public const int MaxLevel = 10;

    private Coroutine? deathCountdown;

    // The half-health boosts as they were applied.
    private float angryBoost, gunBodyBoost;
    private readonly List<EnemyMovement> nearbyEnemies = new();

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
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        if (isInv)
        {
            foreach (var r in renderers) r.Enabled = !r.Enabled;
            Invoke(nameof(InvBlink), 0.05f);
        }
        else
        {
            foreach (var r in renderers) r.Enabled = true;
        }
    }

    /// <summary>Health is whole: halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float RoundHp(float value, float max) => MathF.Min(MathF.Round(value, MidpointRounding.ToEven), max);

    /// <summary>Experience needed for the next level after one at <paramref name="maxExp"/>.</summary>
    public static float NextMaxExp(float maxExp, string heroName) => maxExp + 10f + (heroName == CharacterNames.Veteran ? 5f : 0f);

    private void HalfHealthBoosts()
    {
        if (hp <= hpmax * 0.5f && !boosted)
        {
            angryBoost = Stats.damageAngry > 0f ? Stats.damageAngry : 0f;
            gunBodyBoost = Stats.gunBody > 0f ? Stats.gunBody : 0f;
            Stats.damageBoost += angryBoost;
            Stats.firerateBoost -= gunBodyBoost;
            boosted = true;
        }
        else if (hp > hpmax * 0.5f && boosted)
        {
            // Undo what was added, not what the cards say now: one taken while boosted was never added.
            Stats.damageBoost -= angryBoost;
            Stats.firerateBoost += gunBodyBoost;
            angryBoost = gunBodyBoost = 0f;
            boosted = false;
        }

        string? levelNumb = LevelNumber();
        if (levelNumb is not null)
        {
            if (Stats.immortal && levelNumb != lastLevel && hp >= hpmax) isImmortal = true;
            if (levelNumb != lastLevel) lastLevel = levelNumb;
        }
        contactDamage = Stats.pointedHead ? 1f : 0f;
        var touch = GetComponent<DamageOnTouch>();
        if (touch is not null) touch.damage = contactDamage;
    }

    private void Invulnerability()
    {
        if (inv <= 0f)
        {
            isInv = false;
            inv = invMax;
        }
        else if (isInv)
        {
            inv -= Stats.ghostEssence ? World.Clock.DeltaTime * 0.5f : World.Clock.DeltaTime;
        }
        bool ignore = inv > 0f && isInv;
        // Changing the matrix re-checks contacts: only when the answer changes.
        if (ignore != hurtIgnored)
        {
            // The hero's layer and the layer of what hurts it ignore each other while invulnerable.
            World.Physics.IgnoreLayerCollision(Content.ProjectSettings.Layer.Player, Content.ProjectSettings.Layer.Enemy, ignore);
            hurtIgnored = ignore;
        }
    }

    private bool hurtIgnored;

    private void HardSkinShield()
    {
        if (!Stats.powerUp || SelectablesManager.currentCharName != CharacterNames.HardSkin) return;
        string? levelNumb = LevelNumber();
        if (levelNumb is null || levelNumb == lastShieldLevel) return;
        if (hardShield is not null) World.Spawn(hardShield, Position);
        lastShieldLevel = levelNumb;
    }

    /// <summary>The scene's level number, from the level generator (tag "LG"); null without one.</summary>
    private string? LevelNumber() => World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>()?.levelNumb;

    private void HealthAndExperience()
    {
        // A heart capsule may have ended the undead fall by clearing the flag.
        if (deathCountdown is not null && !onDeathCooldown) StopDeathCountDown();
        hp = RoundHp(hp, hpmax);
        if (isSpawning) lastHP = hp;

        if (!isSpawning && lastHP > hp) Hurt();
        if (!isSpawning && lastHP < hp)
        {
            PlayAtCamera(Pick(World, hpUPSound));
            FloatingText("Prefabs/World/CustomTextHeart", "+" + Format(hp - lastHP));
            lastHP = hp;
        }

        if (hp < 0f) hp = 0f;
        if (hp <= 1f)
        {
            blinkTime -= World.Clock.DeltaTime;
            if (blinkTime <= 0f)
            {
                blinkTime = maxBlinkTime;
                BlinkLowHealth();
            }
        }

        if (hp <= 0f) OutOfHealth();
        if (!Enabled) return;

        if (level >= MaxLevel) World.Services.Get<Platform.IGameServices>()?.IncrementAchievement(Online.GPGSIds.achievement_perfect_creature, 100);

        if (bloodEffect is not null) bloodEffect.SetActive(onDeathCooldown);
        UpdateExperienceBar();

        if (exp >= maxExp && level < MaxLevel)
        {
            World.Spawn("Prefabs/World/ExpExplosion", Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            PlayAtCamera(levelUpSound);
            exp = MathF.Max(exp - maxExp, 0f);
            maxExp = NextMaxExp(maxExp, Character.instance?.heroName ?? "");
            levelledInt++;
            level++;
            if (customTextLevelUp is not null) World.Spawn(customTextLevelUp, Position);
            levelUp = true;
            lastExp = exp;
        }
        if (exp > lastExp)
        {
            var local = flipped ? new Vector3(0f, 0.021f, 0f) : new Vector3(-0.31f, 0.021f, 0f);
            var t = World.Resources.Load("Prefabs/World/ExpAnimation");
            if (t is not null)
            {
                var go = World.Spawn(t, Position, Quaternion.Identity, Transform);
                go.Transform.LocalPosition = local;
            }
            lastExp = exp;
        }
    }

    private void Hurt()
    {
        if (anim is not null) anim.Enabled = false;
        if (rend is not null && character?.damageSprite is not null) rend.Sprite = character.damageSprite;
        Invoke(nameof(ResetAnimSpeed), 0.25f);
        PlayAtCamera(Pick(World, hurtSound));
        Presentation.Vibrator.Vibrate(World, Presentation.Vibrator.Hurt);
        energy = energyMax;
        float taken = lastHP - hp;
        FloatingText("Prefabs/World/CustomTextHurt", "-" + Format(taken));
        if (Stats.empBurst) World.Spawn("Prefabs/World/Utilities/BulletEraser", Position, Quaternion.Identity);
        if (Stats.powerUp && SelectablesManager.currentCharName == CharacterNames.Cursed)
        {
            World.FindObjectsOfType(nearbyEnemies);
            foreach (var e in nearbyEnemies)
                if (Vector3.Distance(e.Transform.Position, Position) <= 5f) e.hp -= taken * 2f;
        }
        lastHP = hp;
    }

    private static string Format(float amount) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void FloatingText(string resource, string text)
    {
        var go = World.Spawn(resource, Position + new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
        var label = go?.GetComponent<Recoil.Game.Screens.CustomText>();
        if (label is not null) label.textString = text;
    }

    private void OutOfHealth()
    {
        if (isImmortal)
        {
            isImmortal = false;
            hp = MathF.Max(hpmax * 0.25f, 1f);
            lastLevel = LevelNumber() ?? lastLevel;
        }
        else if (!isUndead)
        {
            EndOfRun();
        }
        else if (deathCountdown is null)
        {
            deathCountdown = StartCoroutine(DeathCountDown(Stats.powerUp ? 10f : 7f));
        }
    }

    /// <summary>Immediate death (lava): whatever the hero, whatever its charges.</summary>
    public void Die() => EndOfRun();

    /// <summary>
    /// The one way a run ends, whichever death it is: the kill-cam picture while the hero is still
    /// on screen, the death scene, the run marked dead, the hero hidden. A second call does nothing.
    /// </summary>
    private void EndOfRun()
    {
        if (dead) return;
        // Every death gets its picture, lava and the undead fall too: the death screen shows one.
        if (killcam is not null)
        {
            var k = World.Spawn(killcam, new Vector3(Position.X, Position.Y, 0f));
            k.SendMessage("TakeScreenshot");
        }
        PlayDeathScene();
        if (GMBehaviour.instance is { IsDestroyed: false } gm) gm.playerDead = true;
        dead = true;
        SetRenderersEnabled(false);
    }

    public void PlayDeathScene()
    {
        if (Online.PlayGamesController.Live is { } games) games.SaveData();
        if (CameraFollow.Instance is not null) CameraFollow.Instance.player = null;
        if (deathExplosion is not null) World.Spawn(deathExplosion, Position);
        UnlockCursedOnFirstDeath();
        isInv = false;
        GameManager.CallDeathScreen(1f);
        Enabled = false;
    }

    /// <summary>Place of the CURSED hero on the selection strip; the first death unlocks it.</summary>
    public const int CursedSlot = 3;

    private void UnlockCursedOnFirstDeath()
    {
        if (!Persistence.SaveFiles.IsConfigured) return;
        var record = Persistence.SaveDataHandler.LoadData(out var state);
        // A file that is there but could not be opened keeps its unlocks: nothing is written over it.
        if (state == Persistence.SaveLoad.Unavailable) return;
        var unlocked = record?.pgUnlocked is { Length: > CursedSlot } flags ? flags : Persistence.SaveDataHandler.FreshInstallFlags();
        if (!unlocked[CursedSlot])
        {
            unlocked[CursedSlot] = true;
            if (cursedAnim is not null) World.Spawn(cursedAnim, Position);
            if (GMBehaviour.instance is { IsDestroyed: false } gm) gm.cursedUnlocked = true;
        }
        Persistence.SaveDataHandler.SaveData(unlocked);
    }

    /// <summary>The UNDEAD hero's fall: it keeps playing at 0 health until the time is up or a heart saves it.</summary>
    public IEnumerator<object?> DeathCountDown(float secs)
    {
        onDeathCooldown = true;
        if (undeadExplosion is not null) World.Spawn(undeadExplosion, Position);
        var corpse = World.Spawn("Prefabs/World/Corp", new Vector3(Position.X, Position.Y, -10f), Quaternion.Identity);
        var sr = corpse?.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Sprite = undeadHead;
        yield return new WaitForSeconds(secs);
        deathCountdown = null;
        if (hp <= 0f) EndOfRun();
    }

    /// <summary>A heart saved the falling hero: the countdown stops.</summary>
    public void StopDeathCountDown()
    {
        if (deathCountdown is not null) StopCoroutine(deathCountdown);
        deathCountdown = null;
        onDeathCooldown = false;
    }

    public void ResetAnimSpeed()
    {
        if (anim is not null) anim.Enabled = true;
    }

    public void BlinkLowHealth()
    {
        if (rend is not null)
        {
            rend.Material = blinkMat;
            rend.Color = blinkCol;
        }
        Invoke(nameof(ResetSprite), 0.05f);
    }

    public void ResetSprite()
    {
        if (rend is not null)
        {
            rend.Material = defaultMat;
            rend.Color = orCol;
        }
        blinks--;
        if (blinks > 0) Invoke(nameof(BlinkLowHealth), 0.05f);
        else blinks = maxBlinks;
    }

    private int shownLevel = -1;

    // The hero outlives the scene, its level label does not: a new label is written afresh.
    private Recoil.Engine.UI.TextLabel? shownOn;

    private void UpdateExperienceBar()
    {
        var bar = World.FindWithTag("XPBar")?.GetComponent<Recoil.Engine.UI.Image>();
        if (bar is not null) bar.FillAmount = maxExp > 0f ? exp / maxExp : 0f;
        var text = World.FindWithTag("LevelTXT")?.GetComponent<Recoil.Engine.UI.TextLabel>();
        if (text is not null && (shownLevel != level || shownOn != text))
        {
            text.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            shownLevel = level;
            shownOn = text;
        }
    }
}
