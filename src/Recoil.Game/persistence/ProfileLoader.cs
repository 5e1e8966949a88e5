using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Persistence;

/// <summary>
/// Shows the stored profile as name and number, and keeps GameManager.profile in step with it.
/// Without a profile the missing file is reported once per scene; after that the loader only
/// watches for the file to appear, quietly.
/// </summary>
public sealed class ProfileLoader : Behaviour
{
    public TextLabel? profileName;
    public TextLabel? profileID;

    /// <summary>Shown while there is no profile.</summary>
    public GameObject? noProfile;

    private const string ProfileFile = "/profile.watoosh";

    private bool missing;
    private string? logged;
    private string? path;

    protected override void Update()
    {
        if (missing && !File.Exists(path ??= SaveFiles.Folder.File(ProfileFile))) return;
        var profile = ProfileSystem.LoadProfile();
        if (profile is null)
        {
            missing = true;
            noProfile?.SetActive(true);
            return;
        }
        noProfile?.SetActive(false);
        if (profileName is not null) profileName.Text = profile.profileName;
        if (profileID is not null) profileID.Text = profile.profileID;
        GameManager.profile = (profileName?.Text ?? profile.profileName) + (profileID?.Text ?? profile.profileID);
        // One line per change, not one per frame.
        if (GameManager.profile == logged) return;
        logged = GameManager.profile;
        World.Log.Info(GameManager.profile);
    }
}
