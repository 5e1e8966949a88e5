/*
 * Follows a player's profile from name entry to the main screen, using two small scenes registered
 * in the constructor. In NameEntry, ProfileCreator draws the number and ConfirmButton stores the
 * typed name with it; in MainScreen, ProfileLoader copies the stored profile into two labels and
 * GameManager.profile. The scenes share nothing but the saved profile, so a test can also start at
 * either one by saving a profile itself.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

public sealed class ProfileTests : SaveTest
{
    /// <summary>
    /// These fields are filled when a scene is loaded, not by the constructor, and each load
    /// replaces them. The first three need NameEntry and the last two MainScreen; before that they
    /// are null.
    /// </summary>
    private ProfileCreator creator = null!;
    private TextLabel typed = null!;
    private GameObject button = null!;
    private TextLabel shownName = null!;
    private TextLabel shownID = null!;

    public ProfileTests()
    {
        Run.World.RegisterScene("NameEntry", w =>
        {
            // roomName is the scene to go to once a profile exists, so it must match the name
            // registered below.
            creator = w.Spawn(new Template("Creator", go => go.AddComponent<ProfileCreator>().roomName = "MainScreen"))
                .GetComponent<ProfileCreator>()!;
            typed = w.Spawn(new Template("Typed", go => go.AddComponent<TextLabel>())).GetComponent<TextLabel>()!;
            button = w.Spawn(new Template("Confirm", go =>
            {
                go.AddComponent<Image>();
                var b = go.AddComponent<ConfirmButton>();
                b.username = typed;
                b.prof = creator;
            }));
        });
        Run.World.RegisterScene("MainScreen", w =>
        {
            // The placeholder texts let a test tell a label the loader never touched from one it
            // filled.
            shownName = w.Spawn(new Template("Name", go => go.AddComponent<TextLabel>().Text = "no name")).GetComponent<TextLabel>()!;
            shownID = w.Spawn(new Template("ID", go => go.AddComponent<TextLabel>().Text = "no id")).GetComponent<TextLabel>()!;
            w.Spawn(new Template("Loader", go =>
            {
                var l = go.AddComponent<ProfileLoader>();
                l.profileName = shownName;
                l.profileID = shownID;
            }));
        });
    }

    private Color ButtonColor => button.GetComponent<Image>()!.Color;

    /// <summary>
    /// Sends the button its tap message directly, with no pointer or camera involved.
    /// </summary>
    private void Confirm() => button.SendMessage("OnTap");

    /// <summary>
    /// Stars and hashes are removed wherever they stand; spaces and accented letters stay. "**##*#"
    /// is not empty when typed, so it can be confirmed and is stored as an empty name.
    /// </summary>
    [Theory]
    [InlineData("a*b#c", "abc")]
    [InlineData("**##*#", "")]
    [InlineData("#1*2#", "12")]
    [InlineData("Zoë Q", "Zoë Q")]
    public void The_stored_name_is_the_typed_one_without_stars_and_hashes(string typedName, string stored)
    {
        Run.LoadScene("NameEntry");
        Run.Step();
        typed.Text = typedName;
        Confirm();
        Run.Step();

        var p = ProfileSystem.LoadProfile()!;
        Assert.Equal(stored, p.profileName);
        // The hash is added in front of the number on saving, so a name with its own hash could
        // not be told apart from the number.
        Assert.Equal("#" + creator.generatedID, p.profileID);
        Assert.Contains(stored + p.profileID, Run.Log.Infos);
        Assert.Equal("MainScreen", Run.World.ActiveSceneName);
    }

    [Fact]
    public void An_empty_name_shows_the_bad_colour_and_cannot_be_confirmed()
    {
        Run.LoadScene("NameEntry");
        Run.Step();
        // White while the field is empty, pure red once it holds text; the button follows the text
        // on the next frame, in both directions.
        Assert.Equal(Color.White, ButtonColor);

        Confirm();
        Run.Step(5);

        Assert.Equal("NameEntry", Run.World.ActiveSceneName);
        // Neither the scene change nor the save may happen, even after several frames.
        Assert.False(File.Exists(PathOf("/profile.watoosh")));

        typed.Text = "x";
        Run.Step();
        Assert.Equal(new Color(1f, 0f, 0f), ButtonColor);
        typed.Text = "";
        Run.Step();
        Assert.Equal(Color.White, ButtonColor);
    }

    [Fact]
    public void The_number_is_drawn_on_the_first_frame_and_is_always_a_hash_and_five_digits()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            // A different seed for each load makes the 300 draws differ yet repeat from run to
            // run.
            Run.World.Random.InitState(seed);
            Run.LoadScene("NameEntry");
            // Still 0 after loading, because the number is drawn in the first step.
            Assert.Equal(0, creator.generatedID);
            Run.Step();
            // Both ends have five digits, so the number needs no padding.
            Assert.InRange(creator.generatedID, 10000, 99998);
            seen.Add(creator.generatedID);
        }
        // Not all 300 must differ: draws from 89,999 values may collide now and then, but a stuck
        // generator would fail.
        Assert.True(seen.Count > 250);

        typed.Text = "abc";
        Confirm();
        // No step runs after the tap, so the profile must be written while the tap is handled.
        Assert.Matches("^#[0-9]{5}$", ProfileSystem.LoadProfile()!.profileID);
    }

    [Fact]
    public void A_start_with_a_stored_profile_skips_the_name_entry()
    {
        ProfileSystem.SaveProfile("abc", "#48213");

        Run.LoadScene("NameEntry");
        // Known as soon as the scene is loaded, before any frame; the step that follows changes
        // the scene without drawing a number.
        Assert.True(creator.existing);
        Run.Step();

        Assert.Equal("MainScreen", Run.World.ActiveSceneName);
        Assert.Equal(0, creator.generatedID);
        Assert.Empty(Run.Errors);
    }

    [Fact]
    public void The_loader_shows_the_profile_and_fills_the_run_context_and_reports_a_missing_profile_once()
    {
        Run.LoadScene("MainScreen");
        Run.Step(2);
        Assert.Equal(("no name", "no id"), (shownName.Text, shownID.Text));
        Assert.Equal("", GameManager.profile);
        // Once per scene, not once per frame.
        Assert.Equal(["File non trovato."], Run.Errors);

        // Saved while MainScreen is already running: the loader must pick up a new or changed
        // profile on the next frame, without a reload.
        ProfileSystem.SaveProfile("abc", "#48213");
        Run.Step();
        Assert.Equal(("abc", "#48213"), (shownName.Text, shownID.Text));
        Assert.Equal("abc#48213", GameManager.profile);

        ProfileSystem.SaveProfile("de", "#10000");
        Run.Step();
        Assert.Equal("de#10000", GameManager.profile);
        Assert.Equal(["abc#48213", "de#10000"], Run.Log.Infos);
    }

    [Fact]
    public void A_new_profile_reaches_the_next_screen_as_name_and_number()
    {
        Run.LoadScene("NameEntry");
        Run.Step();
        typed.Text = "a*b#c";
        Run.Step();
        Confirm();
        // The first step brings up MainScreen, the second gives its loader a frame to fill
        // GameManager.profile.
        Run.Step(2);

        Assert.Equal("MainScreen", Run.World.ActiveSceneName);
        Assert.Equal("abc#" + creator.generatedID, GameManager.profile);
    }
}
