using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Presentation;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// A wave room: when the hero walks in, its doors close and enemies appear at the spawn points one
/// every 0.5 s; the room keeps the camera until it is clear, and offers the next wave on re-entry.
/// </summary>
public sealed class RoomWaves : Behaviour
{
    public int waves;
    public int enemiesPerWave;
    public int enemiesPerWaveMax;

    /// <summary>The least enemies of a wave; each wave draws its size between this and <see cref="enemiesPerWaveMax"/> (0: always the most).</summary>
    public int enemiesPerWaveMin;
    public GameObject[] enemySpawnPoints = [];
    public Template[] enemyList = [];
    private int spawnPosInt;
    public Collider[] roomLockers = [];
    public bool lockRoom = true;
    public float roomRange = 3f;
    public int enemiesInside;
    public bool playingWave;
    public Template? enemySpawnParticles;
    private Vector3 coffset;
    private GameObject? cTarget;
    private bool setted;
    private bool reverted;

    /// <summary>The index of the spawn point the next enemy uses.</summary>
    public int SpawnPosition => spawnPosInt;

    /// <summary>Colliders of the hero inside the area.</summary>
    private int heroInside;

    private Transform? heroBody;
    private readonly List<GameObject> enemyScratch = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        heroInside++;
        heroBody = go.Transform;
        if (waves > 0 && !playingWave && HeroPastDoorway()) StartWave();
    }

    /// <summary>
    /// The hero is in with its feet inside the area, above the bottom doorway: doors shut on a hero
    /// still in the doorway would push it back out, locked out of a room it can never clear.
    /// </summary>
    private bool HeroPastDoorway() =>
        heroInside > 0 && heroBody is { } t && !t.GameObject.IsDestroyed
        && (GetComponent<Collider>() is not { } area || t.Position.Y >= area.Bounds.Min.Y);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && heroInside > 0) heroInside--;
    }

    /// <summary>Enemies whose live collider overlaps the area: counted by place, since the area's layer does not meet enemies.</summary>
    private int CountEnemiesInside()
    {
        if (GetComponent<Collider>() is not { } area) return 0;
        var box = area.Bounds;
        World.FindAllWithTag(Tags.Enemy, enemyScratch);
        int n = 0;
        foreach (var e in enemyScratch)
            if (e.GetComponent<Collider>() is { IsActiveAndEnabled: true } c && c.Bounds.Intersects(box)) n++;
        enemyScratch.Clear();
        return n;
    }

    private void StartWave()
    {
        if (lockRoom) SetLockers(true);
        playingWave = true;
        // Drawn as the wave starts, not when the level is built, so the level's layout does not depend on it.
        enemiesPerWave = enemiesPerWaveMin > 0 && enemiesPerWaveMin < enemiesPerWaveMax
            ? World.Random.Range(enemiesPerWaveMin, enemiesPerWaveMax + 1)
            : enemiesPerWaveMax;
        CreateParticles();
        Invoke(nameof(SpawnEnemy), 0.5f);
        waves -= 1;
    }

    protected override void Update()
    {
        if (!playingWave)
        {
            // Came in low: the wave waits until the hero is through the doorway.
            if (waves > 0 && HeroPastDoorway()) StartWave();
            return;
        }
        enemiesInside = CountEnemiesInside();
        if (enemiesInside > 0)
        {
            if (!lockRoom) return;
            SetCamera();
            SetLockers(true);
        }
        else if (enemiesPerWave > 0)
        {
            // Its enemies are still on their way: the wave has not been cleared yet.
        }
        else if (waves > 0)
        {
            playingWave = false;
            // A hero shut in with the next wave to come gets it at once; one who left gets it on coming back.
            if (HeroPastDoorway()) StartWave();
        }
        else if (lockRoom)
        {
            RevertCamera();
            SetLockers(false);
        }
    }

    public void SpawnEnemy()
    {
        if (enemiesPerWave <= 0 || enemySpawnPoints.Length == 0 || enemyList.Length == 0) return;
        var t = enemyList[World.Random.Range(0, enemyList.Length)];
        var point = enemySpawnPoints[spawnPosInt];
        Spawn(t, point.Transform.Position, Quaternion.Identity);
        CreateParticles();
        spawnPosInt++;
        if (spawnPosInt >= enemySpawnPoints.Length) spawnPosInt = 0;
        enemiesPerWave -= 1;
        Invoke(nameof(SpawnEnemy), 0.5f);
    }

    public void CreateParticles()
    {
        if (enemySpawnParticles is null || enemySpawnPoints.Length == 0) return;
        Spawn(enemySpawnParticles, enemySpawnPoints[spawnPosInt].Transform.Position, Quaternion.Identity);
    }

    public void SetCamera()
    {
        if (setted) return;
        setted = true;
        var zone = ZoneOfRoom();
        if (zone is not null) zone.Enabled = false;
        var cam = CameraFollow.Instance;
        if (cam is null || cam.IsDestroyed) return;
        coffset = cam.offset;
        cTarget = cam.player;
        cam.offset = new Vector3(0f, 0f, -20f);
        // The trigger area lies over the room, centred on it: the room object's own origin is the
        // middle of its bottom edge, and a camera aimed there shows the floor line, not the fight.
        cam.player = GameObject;
    }

    public void RevertCamera()
    {
        if (reverted) return;
        reverted = true;
        var zone = ZoneOfRoom();
        if (zone is not null) zone.Enabled = true;
        var cam = CameraFollow.Instance;
        if (cam is null || cam.IsDestroyed || !setted) return;
        cam.offset = coffset;
        cam.player = cTarget;
    }

    private void SetLockers(bool on)
    {
        foreach (var c in roomLockers)
            if (c is not null && !c.IsDestroyed) c.Enabled = on;
    }

    /// <summary>The placed room this wave area belongs to: the nearest ancestor tagged "Room", else its own object.</summary>
    private GameObject Room()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.CompareTag("Room")) return t.GameObject;
        return GameObject;
    }

    private FollowPlayerZone? ZoneOfRoom() => Room().GetComponentInChildren<FollowPlayerZone>(includeInactive: true);
}
