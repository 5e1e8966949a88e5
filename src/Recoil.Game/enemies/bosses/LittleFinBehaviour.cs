using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Presentation.Cutscenes;

namespace Recoil.Game.Enemies;

/// <summary>
/// One of the little fish a big fish splits into: once more than two have swum together, the last
/// one left turns into <see cref="finAnimator"/> (the big fish coming back).
/// </summary>
public sealed class LittleFinBehaviour : Behaviour
{
    public int numbOfFish;
    public bool canAnimate;
    public Template? finAnimator;

    private bool turned;
    private EnemyMovement? enem;
    private static readonly List<GameObject> school = new();

    protected override void Start()
    {
        enem = GetComponent<EnemyMovement>();
        Check();
    }

    protected override void Update() => Check();

    private void Check()
    {
        if (turned || GameObject.IsDestroyPending) return;
        numbOfFish = CountSchool(World, school);
        // Fish a split has still to let out belong to the school: the first out is not the last.
        int coming = StillComing(World);
        if (numbOfFish > 2)
        {
            // The whole school is armed at once: a fish that came late, or never saw three, still ends the group.
            foreach (var f in school)
                if (f.GetComponent<LittleFinBehaviour>() is { } fin) fin.canAnimate = true;
        }
        else if (canAnimate && numbOfFish == 1 && coming == 0)
        {
            Turn();
        }
    }

    /// <summary>Live little fish (not on their way out) into <paramref name="into"/>; their number.</summary>
    internal static int CountSchool(World world, List<GameObject> into)
    {
        world.FindAllWithTag(Tags.LittleFin, into);
        into.RemoveAll(static g => g.IsDestroyPending);
        return into.Count;
    }

    private static readonly List<FishDivideCutscene> splits = new();

    /// <summary>Little fish the splits under way have yet to let out.</summary>
    internal static int StillComing(World world)
    {
        world.FindObjectsOfType(splits);
        int n = 0;
        foreach (var s in splits)
            if (!s.GameObject.IsDestroyPending) n += Math.Max(0, s.divideIn);
        splits.Clear();
        return n;
    }

    private void Turn()
    {
        EndGroup();
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        if (finAnimator is not null) Spawn(finAnimator, Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }

    // The group ends once: a fish killed in the same frame must not end it again.
    private void EndGroup()
    {
        World.FindAllWithTag(Tags.LittleFin, school);
        foreach (var f in school)
            if (f.GetComponent<LittleFinBehaviour>() is { } fin) fin.turned = true;
        turned = true;
    }

    protected override void OnDestroy()
    {
        // The last armed fish killed outright (or the last two in one frame): the group still ends.
        if (turned || !canAnimate || enem is null || enem.hp > 0f || finAnimator is null) return;
        if (CountSchool(World, school) > 0 || StillComing(World) > 0) return;
        EndGroup();
        World.Spawn(finAnimator, Transform.Position, Quaternion.Identity);
    }
}
