using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.UI;

namespace Recoil.Game.Online;

/// <summary>
/// A house ad on screen: it stays a few real seconds, or until Space, Escape or a tap, then tells the ad
/// service it closed. While it is up (and in the frame it closes) the screen under it takes neither keys
/// nor taps, so the press that closes it presses nothing else.
/// </summary>
public sealed class HousePanel : Behaviour
{
    public const string PanelTag = "AD";

    public float seconds = 4f;
    public TextLabel? countdown;
    public Action? closed;

    private static long closedFrame = -1;
    private static World? closedIn;

    private readonly List<Collider> muted = new();
    private float shown;
    private bool done;
    private int shownLeft = -1;
    private long openedFrame = -1;

    /// <summary>True while a panel is up or closed this frame: a screen's key handler stands aside.</summary>
    public static bool Blocks(World world) =>
        world.FindWithTag(PanelTag) is not null || (closedIn == world && closedFrame == world.Clock.FrameCount);

    protected override void Awake()
    {
        GameObject.Tag = PanelTag;
        openedFrame = World.Clock.FrameCount;
        // Taps reach whatever collider lies under the finger: the entries under the panel go quiet until it closes.
        World.FindObjectsOfType(muted);
        for (int i = muted.Count - 1; i >= 0; i--)
        {
            if (muted[i].Enabled && muted[i].GameObject.Layer == Content.ProjectSettings.Layer.UI) muted[i].Enabled = false;
            else muted.RemoveAt(i);
        }
    }

    protected override void Update()
    {
        if (done) return;
        shown += World.Clock.UnscaledDeltaTime;
        var input = World.Input;
        // The press or tap that opened the panel (a support tap) is not the one that closes it.
        bool skip = World.Clock.FrameCount != openedFrame
            && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape) || AnyTouchBegan(input));
        int left = Math.Max(0, (int)MathF.Ceiling(seconds - shown));
        if (countdown is not null && left != shownLeft)
        {
            shownLeft = left;
            countdown.Text = "SPACE: CLOSE  " + left.ToString(CultureInfo.InvariantCulture);
        }
        if (!skip && shown < seconds) return;
        Close();
    }

    protected override void OnDestroy() => Close();

    private void Close()
    {
        if (done) return;
        done = true;
        closedIn = World;
        closedFrame = World.Clock.FrameCount;
        foreach (var c in muted)
            if (!c.GameObject.IsDestroyed) c.Enabled = true;
        muted.Clear();
        closed?.Invoke();
        if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending) World.Destroy(GameObject);
    }

    private static bool AnyTouchBegan(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }
}
