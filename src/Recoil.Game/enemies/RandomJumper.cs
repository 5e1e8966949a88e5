/*
 * Counts a timer down and, each time it runs out, drops one copy of a template at a random offset
 * from an anchor, until the count is spent and the object destroys itself.
 */
using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>Spawns a template a fixed number of times at points scattered round a spot, then removes itself.</summary>
public sealed class RandomJumper : Behaviour
{
    public float randX;
    public float randY;
    public float jumpTime = 0.25f;
    public float maxTime = 0.25f;
    public int times = 3;
    public Template? obj;
    public GameObject? instantiatePoint;

    protected override void Update()
    {
        jumpTime -= World.Clock.DeltaTime;
        if (jumpTime > 0f) return;
        // Tested before spawning: with times at 3, three expiries spawn and the fourth removes the
        // object.
        if (times <= 0) World.Destroy(GameObject);
        else
        {
            var at = (instantiatePoint is { IsDestroyed: false } p ? p : GameObject).Transform.Position;
            var rng = World.Random;
            float x = at.X + rng.Range(-randX, randX);
            float y = at.Y + rng.Range(-randY, randY);
            if (obj is not null) Spawn(obj, new Vector3(x, y, 0f), Quaternion.Identity);
            times--;
        }
        jumpTime = maxTime;
    }
}
