using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Enemies;

namespace Recoil.Game.Presentation;

/// <summary>
/// The boss's health across the top of the screen, from the moment the fight starts (the boss came
/// within range) until nothing of it is left; a boss that split counts the health of its little fish.
/// </summary>
public sealed class BossHealthBar : Behaviour
{
    public Image? fill;
    public TextLabel? label;

    public const string BossText = "BOSS", TimeText = "HOLD OUT";

    /// <summary>The parts shown and hidden with the fight.</summary>
    public GameObject[] parts = [];

    /// <summary>Health left and health at full, summed over the boss's bodies (0 and 0 with no fight on).</summary>
    public float Health { get; private set; }
    public float MaxHealth { get; private set; }

    private bool fought;
    private bool shown = true;
    private bool shownTimed;
    private readonly List<GameObject> scratch = new();

    protected override void Update()
    {
        Health = MaxHealth = 0f;
        World.FindAllWithTag(Tags.Enemy, scratch);
        foreach (var go in scratch)
            if (go.GetComponent<EnemyMovement>() is { isBoss: true, checkedBossCamera: true } e) Add(e);
        World.FindAllWithTag(Tags.LittleFin, scratch);
        // The little fish only stand for the boss once a boss fight has begun.
        if (fought)
            foreach (var go in scratch)
                if (go.GetComponent<EnemyMovement>() is { } e) Add(e);
        // A timed room shows the time left instead.
        bool timed = false;
        if (MaxHealth <= 0f && World.FindObjectOfType<IcerBehaviour>() is { created: false } icer && icer.StartTime > 0f
            && Camera.MainOf(World)?.GetComponent<CameraNearBoss>() is { nearBoss: true })
        {
            Health = MathF.Max(0f, icer.time);
            MaxHealth = icer.StartTime;
            timed = true;
        }
        if (label is not null && timed != shownTimed)
        {
            shownTimed = timed;
            label.Text = timed ? TimeText : BossText;
        }
        if (MaxHealth > 0f) fought = true;
        bool show = MaxHealth > 0f;
        if (fill is not null && show) fill.FillAmount = Math.Clamp(Health / MaxHealth, 0f, 1f);
        if (show == shown) return;
        shown = show;
        foreach (var p in parts) p.SetActive(show);
    }

    private void Add(EnemyMovement e)
    {
        if (e.GameObject.IsDestroyPending) return;
        Health += MathF.Max(0f, e.hp);
        MaxHealth += e.maxHp;
    }
}
