using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Core;

namespace Recoil.Game.Persistence;

/// <summary>Shows the stored profile as name and number, and keeps GameManager.profile in step with it.</summary>
public sealed class ProfileLoader : Behaviour
{
    public TextLabel? profileName;
    public TextLabel? profileID;

    protected override void Update()
    {
        var profile = ProfileSystem.LoadProfile();
        if (profile is null) return;
        if (profileName is not null) profileName.Text = profile.profileName;
        if (profileID is not null) profileID.Text = profile.profileID;
        GameManager.profile = (profileName?.Text ?? profile.profileName) + (profileID?.Text ?? profile.profileID);
        World.Log.Info(GameManager.profile);
    }
}
