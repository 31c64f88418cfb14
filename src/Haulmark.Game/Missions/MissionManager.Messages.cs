using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Game.Missions;

public sealed partial class MissionManager
{
    /// <summary>
    /// The message button: shows the current job's offer ("Job Offer - " and its title) and stops the blinking
    /// for the rest of the job. With no job current it shows that there is no offer (all done, or none to be had).
    /// </summary>
    public void OnButtonViewMessageClicked()
    {
        if (_messageShown) return;
        CancelInvoke(BLINK);
        ShowRestingIcon();
        StopGameFor(currentMission != null ? OFFER_TITLE + currentMission.title : NO_JOB_TITLE,
            currentMission != null ? currentMission.description
                : Settings.GetInt(CURRENT_MISSION) >= MissionCount ? ALL_DONE_TEXT : NO_OFFER_TEXT);
    }

    /// <summary>A message from the current job, titled "Message"; the blinking goes on.</summary>
    public void ShowMessage(string text)
    {
        if (_messageShown)
        {
            // A second message while one is shown replaces its text.
            SetTexts(MESSAGE_TITLE, text);
            return;
        }
        StopGameFor(MESSAGE_TITLE, text);
    }

    /// <summary>
    /// The current job is done (the player is back in the pickup): its closing message, the next job persisted
    /// while the message shows, and that job loaded at once behind the panel.
    /// </summary>
    public void MissionAccomplished()
    {
        var finished = currentMission;
        if (finished == null)
        {
            Log.Warning("MissionManager: a job was reported done with no job current.");
            return;
        }
        missionAccomplished = true;
        Log.Info(JOB_DONE_LOG + "\"" + finished.title + "\" at " + World.Time.FrameSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " s of game time.");
        CancelInvoke(BLINK);
        ShowRestingIcon();
        if (_messageShown) SetTexts(finished.title, finished.endMissionMessage);
        else StopGameFor(finished.title, finished.endMissionMessage);
        Settings.SetInt(CURRENT_MISSION, (int)finished.missionControlType + 1);
        ChooseMission();
    }

    /// <summary>The panel's close button (or the back key): the game resumes at the level's time scale.</summary>
    public void OnCloseButtonClicked()
    {
        // Only an open message is closed: otherwise this would resume a game paused by the level.
        if (!_messageShown) return;
        _messageShown = false;
        AudioListener.pause = false;
        Roster()?.EnableDisableDashboard(true);
        panelMissionMessage?.SetActive(false);
        buttons?.SetActive(true);
        missionAccomplished = false;
        Time.TimeScale = GameController.DEFAULT_TIME_SCALE;
    }

    /// <summary>Fader: black after the job's start.</summary>
    public void OnFadeOutFinishedStartMission() => currentMission?.OnFadeOutFinishedStartMission();

    /// <summary>Fader: black after one of the job's own steps.</summary>
    public void OnFadeOutFinishedCustomStatus() => currentMission?.OnFadeOutFinishedCustomStatus();

    /// <summary>Fader: black after the job's end.</summary>
    public void OnFadeOutFinishedMissionCompleted() => currentMission?.OnFadeOutFinishedMissionCompleted();

    // Pause all sound, hide the dashboard, stop time, show the panel in place of the buttons.
    private void StopGameFor(string title, string body)
    {
        _messageShown = true;
        AudioListener.pause = true;
        Roster()?.EnableDisableDashboard(false);
        Time.TimeScale = 0f;
        panelMissionMessage?.SetActive(true);
        buttons?.SetActive(false);
        SetTexts(title, body);
    }

    private void SetTexts(string title, string body)
    {
        if (textTitle != null) textTitle.Text = title;
        if (textMessage != null) textMessage.Text = body;
    }

    private void ShowRestingIcon()
    {
        if (imageMail != null && listOfMailIcon.Length > 0) imageMail.Texture = listOfMailIcon[0];
    }
}
