using System.Globalization;
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;

namespace Recoil.LongRuns;

/// <summary>
/// Which enemy fired each enemy shot. Nothing in the game keeps that, so it is read as a player
/// would: a shot (or the emitter that fires it) appears where its maker is, and takes the maker of
/// whatever enemy or emitter already seen is nearest at that frame. Emitters that spawn emitters
/// (a sentry's sweep, a hopper's stomp) are read first, then the packs, then the shots.
/// </summary>
internal sealed class Shooters
{
    /// <summary>Further than this from every enemy and emitter, a shot's maker is left unknown.</summary>
    private const float Reach = 1.6f;

    private readonly record struct Maker(GameObject Enemy, string Kind, Vector2 FromHero);

    private readonly Dictionary<GameObject, Maker?> makers = new();
    private readonly List<GameObject> found = new();
    private readonly List<GameObject> enemies = new();
    private readonly List<RandomJumper> jumpers = new();
    private readonly List<SpawnPackWithSettings> sweeps = new();
    private readonly List<SpawnPackToPlayer> droppers = new();
    private readonly List<BulletPackCreator> packs = new();
    private readonly List<GameObject> shots = new();
    private readonly HashSet<GameObject> emitters = new();

    /// <summary>Reads the shots and emitters that appeared since the frame before.</summary>
    public void See(World world, Vector2 hero, int frame)
    {
        world.FindAllWithTag(Tags.Enemy, enemies);
        world.FindObjectsOfType(jumpers);
        world.FindObjectsOfType(sweeps);
        world.FindObjectsOfType(droppers);
        world.FindObjectsOfType(packs);
        world.FindAllWithTag(BulletHandler.HostileTag, shots);
        foreach (var j in jumpers) Take(j.GameObject, hero, null);
        foreach (var s in sweeps) Take(s.GameObject, hero, null);
        foreach (var d in droppers) Take(d.GameObject, hero, null);
        found.Clear();
        foreach (var p in packs)
            if (p.isEnem) found.Add(p.GameObject);
        foreach (var p in found) Take(p, hero, null);
        // Every shot leaves a pack where its maker stands: the pack it appeared at comes first.
        foreach (var o in shots) Take(o, hero, found);
        // Keep the table to what is still in play.
        if (frame % 600 == 0)
            foreach (var gone in makers.Keys.Where(k => k.IsDestroyed).ToList())
            {
                makers.Remove(gone);
                emitters.Remove(gone);
            }
    }

    // A shot takes the maker of the pack it appeared at if one is in reach; anything else the
    // maker of the nearest enemy or emitter already read.
    private void Take(GameObject o, Vector2 hero, List<GameObject>? first)
    {
        if (makers.ContainsKey(o)) return;
        var at = o.Transform.Position2;
        var maker = first is null ? null : Nearest(at, first, hero);
        maker ??= Nearest(at, enemies.Concat(emitters), hero);
        // Where its maker stands as this one appears, not as the first of a volley did.
        if (maker is { Enemy.IsDestroyed: false } alive) maker = alive with { FromHero = alive.Enemy.Transform.Position2 - hero };
        makers[o] = maker;
        if (first is null) emitters.Add(o);
    }

    // The nearest within reach of those given: an enemy makes itself, an emitter passes on its maker.
    private Maker? Nearest(Vector2 at, IEnumerable<GameObject> among, Vector2 hero)
    {
        float best = Reach;
        Maker? maker = null;
        foreach (var o in among)
        {
            if (o.IsDestroyed) continue;
            float d = Vector2.Distance(o.Transform.Position2, at);
            if (d >= best) continue;
            if (o.CompareTag(Tags.Enemy)) (best, maker) = (d, new Maker(o, o.Name, o.Transform.Position2 - hero));
            else if (makers.TryGetValue(o, out var m) && m is { } known) (best, maker) = (d, known);
        }
        return maker;
    }

    /// <summary>", fired by KIND from X,Y (now X,Y)" for an enemy shot, the maker's place from the hero then and now.</summary>
    public string Describe(GameObject shot, Vector2 hero)
    {
        if (!shot.CompareTag(BulletHandler.HostileTag)) return "";
        if (!makers.TryGetValue(shot, out var m) || m is not { } maker) return ", fired by nothing near";
        var now = maker.Enemy.IsDestroyed ? "dead" : string.Create(CultureInfo.InvariantCulture, $"now {Offset(maker.Enemy.Transform.Position2 - hero)}");
        return string.Create(CultureInfo.InvariantCulture, $", fired by {maker.Kind} from {Offset(maker.FromHero)} ({now})");
    }

    /// <summary>
    /// Over many runs' reports: the hurts whose closest thing was an enemy shot, by the kind that fired
    /// it (above, level with or below the hero when it fired, and how far off), and the deaths.
    /// </summary>
    public static string Tally(IEnumerable<string> reports)
    {
        var hurts = new Dictionary<string, (int N, int Above, int Level, int Below, float Far, int Deaths)>(StringComparer.Ordinal);
        int shots = 0;
        foreach (var r in reports)
        {
            var lines = r.Split('\n');
            for (int i = 1; i < lines.Length; i++)
            {
                if (!lines[i].Contains("closest", StringComparison.Ordinal) || !lines[i].Contains(", fired by ", StringComparison.Ordinal)) continue;
                var m = Fired.Match(lines[i]);
                shots++;
                string kind = m.Success ? m.Groups[1].Value : "nothing near";
                var t = hurts.GetValueOrDefault(kind);
                t.N++;
                if (m.Success)
                {
                    float x = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), y = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                    if (y > 1f) t.Above++;
                    else if (y < -1f) t.Below++;
                    else t.Level++;
                    t.Far += MathF.Sqrt(x * x + y * y);
                }
                if (lines[i - 1].Contains(" hp 0 ", StringComparison.Ordinal)) t.Deaths++;
                hurts[kind] = t;
            }
        }
        var by = hurts.OrderByDescending(h => h.Value.N).Select(h => string.Create(CultureInfo.InvariantCulture,
            $"{h.Key} {h.Value.N} ({h.Value.Above} above, {h.Value.Level} level, {h.Value.Below} below, {(h.Value.Above + h.Value.Level + h.Value.Below > 0 ? h.Value.Far / (h.Value.Above + h.Value.Level + h.Value.Below) : 0f):F1} off; {h.Value.Deaths} died)"));
        return $"hurts by enemy shots {shots}, by who fired: {string.Join(", ", by)}";
    }

    private static readonly System.Text.RegularExpressions.Regex Fired = new(@", fired by (\S+) from ([+-][0-9.]+),([+-][0-9.]+)", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static string Offset(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v.X, 1):+0.0;-0.0;+0.0},{MathF.Round(v.Y, 1):+0.0;-0.0;+0.0}");
}
