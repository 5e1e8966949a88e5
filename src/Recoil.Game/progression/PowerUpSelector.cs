using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Progression;

/// <summary>
/// The level-up screen (tag "PU"): deals three cards from the run's pool into its slots, enlarges
/// the selected one and slides the cards to their places, shows the selected card's name, text and
/// the change it would make. Confirming takes the card and moves the run on.
/// </summary>
public sealed class PowerUpSelector : Behaviour
{
    /// <summary>Seconds after the screen opens before a confirm counts.</summary>
    public const float ConfirmGuard = 1f;

    public Template[] pull = [];
    public Template?[] newObj = new Template?[3];
    public GameObject?[] pullObjs = [];
    public Vector2 pullPosition;
    public GameObject?[] created = [];
    public int currentIntSelected = 1;
    public int maxPull = 2;
    public GameObject? currentSelected;
    public GameObject?[] notSelected = new GameObject?[2];
    public float maxSize = 180f;
    public float minSize = 90f;
    public float growFactor = 180f;
    public Vector2 selectedPosition;
    public Vector2 unSPos1;
    public Vector2 unSPos2;
    public float moveFactor = 0.2f;
    public TextLabel? abilityName;
    public TextLabel? abilityDescription;

    /// <summary>Under the text: the change the selected card makes to this run.</summary>
    public TextLabel? abilityChanges;

    public PowerUpHandler? curHandler;

    /// <summary>Time left before a confirm is taken (the keyboard's and the pointer's alike).</summary>
    public float canPush = ConfirmGuard;

    /// <summary>The screen's one confirm has been taken; the run is moving on.</summary>
    public bool confirmed;

    /// <summary>Cards were dealt on the first frame (false until then, and with an empty pool).</summary>
    public bool dealt;

    /// <summary>Text shown when the pool has no card left.</summary>
    public string emptyPoolText = "No cards left. Press SPACE to go on.";

    private PowerUpHandler? shownHandler;

    protected override void Start()
    {
        var gm = Controller();
        pull = gm?.powerUpPull ?? [];
        created = new GameObject?[pullObjs.Length];
        if (pull.Length > 0)
        {
            for (int i = 0; i < newObj.Length; i++) newObj[i] = Deal();
            DealAgainOnce();
            Place();
            dealt = true;
        }
        else if (gm is null) World.Log.Error("The level-up screen found no run controller: no cards to deal.");
        foreach (var p in pullObjs)
            if (p is not null) World.Destroy(p);
        currentSelected = Card(currentIntSelected);
        if (!dealt)
        {
            if (abilityName is not null) abilityName.Text = "";
            if (abilityDescription is not null) abilityDescription.Text = emptyPoolText;
            if (abilityChanges is not null) abilityChanges.Text = "";
        }
    }

    private Template Deal() => pull[World.Random.Range(0, pull.Length)];

    // One pass only: a card dealt again is not compared again, so a repeat can stay.
    private void DealAgainOnce()
    {
        for (int i = 0; i < 3; i++)
        {
            if (i != 0 && newObj[0] == newObj[i]) newObj[0] = Deal();
            if (i != 1 && newObj[1] == newObj[i]) newObj[1] = Deal();
            if (i != 2 && newObj[2] == newObj[i]) newObj[2] = Deal();
        }
    }

    private void Place()
    {
        var parent = Transform.Parent;
        for (int i = 0; i < pullObjs.Length && i < newObj.Length; i++)
        {
            var slot = pullObjs[i];
            var card = newObj[i];
            if (slot is null || card is null) continue;
            var at = slot.GetComponent<RectTransform>()?.AnchoredPosition ?? new Vector2(slot.Transform.LocalPosition.X, slot.Transform.LocalPosition.Y);
            pullPosition = at;
            var go = World.Spawn(card, new Vector3(at, 0f), slot.Transform.LocalRotation, parent);
            go.Transform.LocalPosition = new Vector3(at, 0f);
            if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = at;
            created[i] = go;
        }
    }

    protected override void Update()
    {
        if (canPush > 0f) canPush -= World.Clock.DeltaTime;
        if (currentIntSelected > maxPull) currentIntSelected = 0;
        else if (currentIntSelected < 0) currentIntSelected = maxPull;
        if (!dealt) return;

        currentSelected = Card(currentIntSelected);
        notSelected[0] = Card(currentIntSelected - 1 < 0 ? maxPull : currentIntSelected - 1);
        notSelected[1] = Card(currentIntSelected + 1 > maxPull ? 0 : currentIntSelected + 1);

        Shrink(notSelected[0]);
        Shrink(notSelected[1]);
        Grow(currentSelected);
        Slide(currentSelected, selectedPosition);
        Slide(notSelected[0], unSPos1);
        Slide(notSelected[1], unSPos2);

        curHandler = currentSelected?.GetComponent<PowerUpHandler>();
        if (curHandler != shownHandler) ShowSelected();

        Pointer();
    }

    private void ShowSelected()
    {
        shownHandler = curHandler;
        if (abilityName is not null) abilityName.Text = curHandler is null ? "" : "<color=yellow>" + curHandler.abilityName + "</color>";
        if (abilityDescription is not null) abilityDescription.Text = curHandler?.description ?? "";
        if (abilityChanges is not null)
        {
            var lines = curHandler?.Preview();
            abilityChanges.Text = lines is null ? "" : lines.Count == 0 ? "no change" : string.Join('\n', lines);
        }
    }

    private GameObject? Card(int index) => (uint)index < (uint)created.Length ? created[index] : null;

    private void Shrink(GameObject? card)
    {
        if (card is null) return;
        var s = card.Transform.LocalScale;
        if (s.X > minSize) s -= new Vector3(growFactor, growFactor, 0f);
        if (s.X < minSize) s = new Vector3(minSize, minSize, s.Z);
        card.Transform.LocalScale = s;
    }

    private void Grow(GameObject? card)
    {
        if (card is null) return;
        var s = card.Transform.LocalScale;
        if (s.X < maxSize) s += new Vector3(growFactor, growFactor, 0f);
        if (s.X > maxSize) s = new Vector3(maxSize, maxSize, s.Z);
        card.Transform.LocalScale = s;
    }

    private void Slide(GameObject? card, Vector2 target)
    {
        var rt = card?.GetComponent<RectTransform>();
        if (rt is null || rt.AnchoredPosition.X == target.X) return;
        rt.AnchoredPosition = Vector2.Lerp(rt.AnchoredPosition, target, moveFactor);
    }

    /// <summary>
    /// Takes the card under the cursor and moves the run on: again to this room while level-ups
    /// are pending, else to the next level. One confirm per visit, none in the first second or
    /// before a card is shown; with an empty pool the confirm spends the level-up with no card.
    /// The keys, a click on the enlarged card and the on-screen jump button all come here.
    /// </summary>
    public void Confirm()
    {
        if (confirmed || canPush > 0f) return;
        if (dealt && curHandler is null) return;
        confirmed = true;
        if (curHandler is not null && Controller() is { } run) run.cardsTaken++;
        curHandler?.SelectMe();
        MoveOn();
    }

    /// <summary>Steps the cursor (the on-screen buttons: right +1, left −1); it wraps at the next frame.</summary>
    public void AddRemoveInt(int i) => currentIntSelected += i;

    private void MoveOn()
    {
        var gm = Controller();
        var hero = PlayerTouch.instance is { IsDestroyed: false } h ? h : World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        if (hero is not null) hero.levelledInt = Math.Max(0, hero.levelledInt - 1);
        if (gm is null)
        {
            World.Log.Error("The level-up room has no run controller to move on with.");
            return;
        }
        if (hero is not null && hero.levelledInt >= 1) gm.GoToNextRoom(gm.powerUpRoom, 0);
        // On the way to a secret level the controller ignores the name and goes there.
        else if (gm.goingToSecret) gm.GoToNextRoom(gm.nextRoom, 0);
        else gm.GoToNextMainLevel();
    }

    // A click on a card selects it; a click on the selected card takes it.
    private void Pointer()
    {
        var touches = World.Input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            if (touches[t].Phase != TouchPhase.Began) continue;
            var at = touches[t].Position;
            // The enlarged card first: it is the one a click on an overlap means.
            if (Under(currentIntSelected, at))
            {
                Confirm();
                return;
            }
            for (int i = 0; i < created.Length; i++)
            {
                if (!Under(i, at)) continue;
                currentIntSelected = i;
                return;
            }
        }
    }

    private bool Under(int index, Vector2 screenPoint) => Card(index)?.GetComponent<RectTransform>() is { } rt && rt.Contains(screenPoint);

    private GMBehaviour? Controller() => GMBehaviour.instance is { IsDestroyed: false } gm
        ? gm
        : World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
}
