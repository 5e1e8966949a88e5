using System.Globalization;
using Recoil.Engine.Core;

namespace Recoil.Game.Persistence;

/// <summary>
/// The name entry's controller: forwards at once when a profile exists, otherwise draws the
/// player's number and stores the profile when a name is confirmed.
/// </summary>
public sealed class ProfileCreator : Behaviour
{
    /// <summary>The scene after the name entry.</summary>
    public string roomName = "";

    /// <summary>A profile was found when the object was created.</summary>
    public bool existing;

    /// <summary>The player's number, 10000 to 99998: always five digits.</summary>
    public int generatedID;

    protected override void Awake()
    {
        if (ProfileSystem.LoadProfile() is null) return;
        World.LoadScene(roomName);
        existing = true;
    }

    protected override void Start()
    {
        if (!existing) DrawID();
    }

    public void CreateProfile(string username)
    {
        // Confirmed before the first frame ran: the number must still be drawn.
        if (generatedID == 0) DrawID();
        var name = username.Replace("*", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        var id = "#" + generatedID.ToString(CultureInfo.InvariantCulture);
        ProfileSystem.SaveProfile(name, id);
        World.Log.Info(name + id);
        World.LoadScene(roomName);
    }

    private void DrawID() => generatedID = World.Random.Range(10000, 99999);
}
