using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>A secret entrance that stands open only to runs faster than <see cref="maxMinutes"/>.</summary>
public sealed class LaboratoriesEntranceBehaviour : Behaviour
{
    public float minutes;
    public float maxMinutes = 10f;
    public Sprite? openSprite;
    public Sprite? closedSprite;
    public Collider? collact;
    public bool opened;

    private Collider? coll;
    private SpriteRenderer? sprt;

    protected override void Awake()
    {
        // The whole clock: its minutes alone start again from 0 every hour, which would let a run of
        // an hour and five minutes through as a fast one.
        var gm = GMBehaviour.instance;
        minutes = gm is null ? 0f : gm.hours * 59f + gm.minutes;
        coll = GetComponent<Collider>();
        sprt = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        if (opened) return;
        opened = true;
        if (minutes < maxMinutes)
        {
            if (collact is not null) collact.Enabled = true;
            if (coll is not null) coll.Enabled = false;
            if (sprt is not null && openSprite is not null) sprt.Sprite = openSprite;
        }
        else
        {
            if (coll is not null) coll.Enabled = true;
            if (sprt is not null && closedSprite is not null) sprt.Sprite = closedSprite;
        }
    }
}
