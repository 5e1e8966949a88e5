using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Content;

// Spikes on ledges: never walked into or landed on, never a ledge to climb to.
public sealed partial class HeroBot
{
    /// <summary>Closer than this (centre to centre, across), the hero's body touches a spike strip; a little more for the steering's slack.</summary>
    private const float SpikeReach = 0.5f;

    /// <summary>A ledge's cell this close to spikes is no place to land: the steering misses by that much.</summary>
    private const float SpikePerchClearance = 0.75f;

    /// <summary>How far below the hero spikes are steered clear of while it falls.</summary>
    private const float SpikeFallLook = 3f;

    /// <summary>Falling over spikes closer than this above them, the hero gets out from over them whatever it was after.</summary>
    private const float SpikeLandLook = 1.2f;

    /// <summary>Whether spikes lie at the foot of a side wall at <paramref name="wallX"/> below the hero: no wall to slide down.</summary>
    private bool SpikesUnderWall(Vector2 here, float wallX)
    {
        foreach (var s in spikes)
            if (MathF.Abs(s.X - wallX) < 1f && s.Y < here.Y && s.Y > here.Y - SpikeFallLook - 1f) return true;
        return false;
    }

    // The spikes of the rooms around the hero: the middle of each strip's cell, read from the rooms' marks.
    private readonly List<Vector2> spikes = new();

    private void SeeSpikes(World world, Vector2 here)
    {
        spikes.Clear();
        world.FindAllWithTag(Tags.Room, rooms);
        foreach (var r in rooms)
        {
            var layout = r.GetComponent<RoomInfo>()?.layout;
            if (layout is null) continue;
            var o = r.Transform.Position2;
            if (here.Y < o.Y - RoomHeight || here.Y > o.Y + layout.WorldHeight + RoomHeight) continue;
            var marks = layout.Marks;
            for (int i = 0; i < marks.Count; i++)
                if (marks[i].Kind == RoomMarkerKind.Spikes) spikes.Add(o + layout.CellCentre(marks[i].Column, marks[i].Row));
        }
        rooms.Clear();
    }

    /// <summary>Whether spikes lie on the ledge whose top is <paramref name="top"/>, close to <paramref name="x"/>.</summary>
    private bool SpikedLedge(float x, float top)
    {
        foreach (var s in spikes)
            if (MathF.Abs(s.Y - (top + Cell * 0.5f)) < 0.1f && MathF.Abs(s.X - x) < SpikePerchClearance) return true;
        return false;
    }

    /// <summary>
    /// The X to steer to instead of <paramref name="x"/> so the hero's body keeps off spikes it sees:
    /// on the ground it stops short of a strip on its floor, falling it drifts clear of one below.
    /// </summary>
    private float KeepOffSpikes(Vector2 here, float x)
    {
        var h = hero!;
        bool ground = OnGround;
        float vy = h.rb?.Velocity.Y ?? 0f;
        foreach (var s in spikes)
        {
            // The strip's floor: the top of the cell under its mark.
            float floor = s.Y - Cell * 0.5f;
            if (ground)
            {
                if (MathF.Abs(floor - here.Y) > 0.15f) continue;
                // Walking into it from either side: stop short of its edge (a step carries on a little).
                float stop = SpikeReach + 0.1f;
                if (here.X <= s.X - SpikeReach && x > s.X - stop) x = MathF.Min(here.X, s.X - stop);
                else if (here.X >= s.X + SpikeReach && x < s.X + stop) x = MathF.Max(here.X, s.X + stop);
                continue;
            }
            float below = here.Y - floor;
            if (below < -0.05f || below > SpikeFallLook || vy > 0f && below > 0.5f) continue;
            // About to land on it: out by the nearer edge, whatever the way was.
            bool landing = vy < 0f && below < SpikeLandLook && MathF.Abs(here.X - s.X) < SpikeReach;
            if (!landing && MathF.Abs(x - s.X) >= SpikeReach) continue;
            // Out past the strip's edge on the side the hero is on.
            x = s.X + (here.X >= s.X ? 1f : -1f) * (SpikeReach + 0.1f);
        }
        return x;
    }
}
