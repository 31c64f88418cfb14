/*
 * Drives the mission manager and its checkpoints frame by frame on a headless rig, from loading a
 * stored job to reading its offer and closing the message. Each test builds its own rig, runs at
 * least one frame or a stretch of game time so the manager can pick its job, then acts through a
 * handler, a key press or a truck and reads the scene back. Game time and host frames are separate
 * clocks here: an open message sets the time scale to zero, so tests count host frames while it is
 * shown and game seconds otherwise.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Missions;
using Haulmark.Game.Missions.Sand;

namespace Haulmark.Game.Tests.Missions;

public class MissionManagerTests
{
    [Fact]
    public void First_launch_loads_the_sand_job_marks_its_start_and_blinks_the_button_from_ten_game_seconds_at_one_frame_a_second()
    {
        using var rig = new MissionRig();
        rig.Host.Frame();

        Assert.IsType<MissionSandTruck>(rig.Manager.currentMission);
        Assert.Same(rig.Manager, MissionManager.Instance);
        Assert.True(rig.Checkpoints[0].ActiveSelf);
        Assert.False(rig.Checkpoints[1].ActiveSelf);
        Assert.True(rig.Marker.ActiveSelf);
        // Over the checkpoint, at the marker's own height.
        Assert.Equal(new Vector3(MissionRig.CheckpointAt[0].X, 12f, MissionRig.CheckpointAt[0].Z), rig.Marker.Position);
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);

        // Record when the button's icon is set, in game seconds since the job was loaded.
        double loaded = rig.World.Time.Seconds;
        var blinks = new List<(double At, Texture? Icon)>();
        // Watching the index instead of the texture catches the first change too, because that one
        // sets icon 0, the icon already shown at rest.
        int lastIndex = rig.Manager.indexOfMailSprite;
        // The loop condition doubles as the probe, sampling the index as frames run. It stops at
        // 14.5 s, between the changes due at 14 and 15, so the changes at 10, 11, 12, 13 and 14
        // give the count of five.
        rig.Host.RunWhile(() =>
        {
            if (rig.Manager.indexOfMailSprite != lastIndex)
            {
                lastIndex = rig.Manager.indexOfMailSprite;
                blinks.Add((rig.World.Time.Seconds - loaded, rig.Mail.Texture));
            }
            return rig.World.Time.Seconds - loaded < 14.5;
        }, 100_000);

        Assert.Equal(5, blinks.Count);
        for (int i = 0; i < blinks.Count; i++)
        {
            // The tolerance covers a change that lands on a frame slightly off the whole second;
            // for i = 3 the accepted range is 12.95 to 13.05.
            Assert.InRange(blinks[i].At, 10.0 + i - 0.05, 10.0 + i + 0.05);
            Assert.Same(rig.Icons[i % rig.Icons.Length], blinks[i].Icon);
        }
    }

    [Fact]
    public void Reading_the_offer_stops_the_game_until_closed_and_stops_the_blinking_for_good()
    {
        using var rig = new MissionRig();
        // At 11.5 s the changes at 10 and 11 have happened and the second icon is showing.
        // Stopping before 11 would leave icon 0 up, and the later check that reading the offer
        // resets it would prove nothing.
        rig.AdvanceGame(11.5f);
        Assert.NotSame(rig.Icons[0], rig.Mail.Texture);

        // The handler is found by its name in a string, so the compiler does not catch a rename.
        rig.Manager.Node.SendMessage("OnButtonViewMessageClicked");
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.SoundPaused);
        Assert.False(rig.Dash(rig.Pickup)!.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.False(rig.Buttons.ActiveSelf);
        Assert.Same(rig.Icons[0], rig.Mail.Texture);
        Assert.Equal("Job Offer - " + MissionRig.TITLE, rig.Title.Text);
        Assert.Equal(MissionRig.OFFER, rig.Body.Text);
        Assert.True(MissionManager.MessageOpen);

        // Time stands still behind the panel.
        double at = rig.World.Time.Seconds;
        // Host frames are counted because waiting for game seconds would not end while the time
        // scale is zero.
        rig.Host.RunFrames(120);
        Assert.Equal(at, rig.World.Time.Seconds);

        rig.Manager.Node.SendMessage("OnCloseButtonClicked");
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
        Assert.False(rig.SoundPaused);
        Assert.True(rig.Dash(rig.Pickup)!.ActiveSelf);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.True(rig.Buttons.ActiveSelf);
        Assert.False(MissionManager.MessageOpen);

        rig.AdvanceGame(30f);
        Assert.Same(rig.Icons[0], rig.Mail.Texture);
        // The icon alone is not enough, since a running cycle also passes through icon 0; the
        // repeating call itself must be gone.
        Assert.False(rig.Manager.IsInvoking(MissionManager.BLINK));
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Escape")]
    public void With_a_message_open_the_pause_key_and_the_back_key_never_resume_the_game_behind_it(string key)
    {
        using var rig = new MissionRig();
        rig.Host.RunFrames(2);
        rig.Manager.OnButtonViewMessageClicked();

        rig.Keys.TapKey(key == "P" ? GameController.PAUSE_KEY : Key.Escape);
        rig.Host.RunFrames(2);

        // Message and pause both hold the time scale at zero, so the pause panel is what tells
        // them apart.
        Assert.False(rig.PausePanel.ActiveSelf);
        if (key == "P")
        {
            // P does nothing: the message stays and the game stays stopped.
            Assert.True(rig.Panel.ActiveSelf);
            Assert.Equal(0f, rig.TimeScale);
        }
        else
        {
            // The back key closes the message, and only that: the level's pause did not see the press.
            Assert.False(rig.Panel.ActiveSelf);
            Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
            Assert.True(rig.Dash(rig.Pickup)!.ActiveSelf);
        }

        // With the message closed the keys pause as before.
        rig.Manager.OnCloseButtonClicked();
        // For P the close call above ended the message; for Escape the message was already closed.
        // Both cases therefore press the key again from a running game.
        rig.Keys.TapKey(key == "P" ? GameController.PAUSE_KEY : Key.Escape);
        rig.Host.RunFrames(2);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Closing_with_no_message_open_does_not_resume_a_paused_game()
    {
        using var rig = new MissionRig();
        rig.Host.RunFrames(2);
        rig.Controller.OnButtonPauseClicked();
        // The pause holds the time scale at zero here, so a close that restored it without
        // checking for an open message would run the game behind the pause panel.
        rig.Manager.OnCloseButtonClicked();
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.PausePanel.ActiveSelf);
    }

    /// <summary>
    /// Stored values 3 and 7 both give the all-done text, while 1 selects the brick job, which is
    /// logged as missing and gives the no-offer text.
    /// </summary>
    [Theory]
    [InlineData(3, MissionManager.ALL_DONE_TEXT)]
    [InlineData(7, MissionManager.ALL_DONE_TEXT)]
    [InlineData(1, MissionManager.NO_OFFER_TEXT)]
    public void With_no_job_to_load_nothing_blinks_no_checkpoint_reacts_and_the_button_says_there_is_no_offer(int stored, string text)
    {
        using var rig = new MissionRig(stored);
        // Fifteen seconds runs past the tenth, when blinking would have begun had a job been
        // loaded.
        rig.AdvanceGame(15f);
        Assert.Null(rig.Manager.currentMission);
        Assert.False(rig.Manager.IsInvoking(MissionManager.BLINK));
        Assert.Same(rig.Icons[0], rig.Mail.Texture);
        Assert.False(rig.Checkpoints[0].ActiveSelf);
        // Only a job that this build lacks is worth a log line; all done is the normal end.
        int logged = rig.LogLines.Entries.Count(l => l.Text.Contains("no job \"brick_truck\""));
        // Exactly one line is expected, so logging the missing job again on later frames would
        // fail as well.
        Assert.Equal(stored == 1 ? 1 : 0, logged);

        // A checkpoint reached with no job does nothing.
        rig.Checkpoints[0].SetActive(true);
        rig.DriveInto(rig.Pickup, 0);
        Assert.False(rig.Checkpoints[0].IsDestroyed);
        Assert.Equal(0, rig.Roster.indexOfSelectedCar);

        rig.Manager.OnButtonViewMessageClicked();
        Assert.Equal(MissionManager.NO_JOB_TITLE, rig.Title.Text);
        Assert.Equal(text, rig.Body.Text);
        Assert.Equal(0f, rig.TimeScale);
        rig.Manager.OnCloseButtonClicked();
        Assert.Equal(GameController.DEFAULT_TIME_SCALE, rig.TimeScale);
    }

    [Fact]
    public void A_job_message_stops_the_game_with_its_own_title_and_keeps_the_blinking()
    {
        using var rig = new MissionRig();
        rig.Host.Frame();
        // Unlike reading the offer, a job's own message leaves the blink call scheduled.
        rig.Manager.ShowMessage("Sweep the square.");
        Assert.Equal("Message", rig.Title.Text);
        Assert.Equal("Sweep the square.", rig.Body.Text);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.SoundPaused);
        Assert.True(rig.Manager.IsInvoking(MissionManager.BLINK));
    }

    [Fact]
    public void A_checkpoint_spins_about_the_vertical_and_moves_the_marker_back_when_reactivated()
    {
        using var rig = new MissionRig();
        rig.Host.Frame();
        var cp = rig.Checkpoints[0];
        cp.GetComponent<Checkpoint>()!.rotationSpeed = 90f;
        rig.AdvanceGame(1f);
        // 90 degrees a second for one game second gives about 90; the margin absorbs the frame
        // step.
        Assert.InRange(cp.EulerAngles.Y, 88f, 92f);
        // An up vector still pointing straight up shows that the turn did not tilt the checkpoint.
        Assert.InRange(cp.Up.Y, 0.9999f, 1.0001f);

        rig.Checkpoints[2].SetActive(true);
        Assert.Equal(MissionRig.CheckpointAt[2].X, rig.Marker.Position.X);
        // Checkpoint 0 is still active, so it is switched off first to make the next call a real
        // activation, which is what moves the marker.
        cp.SetActive(false);
        cp.SetActive(true);
        Assert.Equal(new Vector3(MissionRig.CheckpointAt[0].X, 12f, MissionRig.CheckpointAt[0].Z), rig.Marker.Position);
    }
}
