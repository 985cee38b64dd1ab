using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Starts a conversation when the player first touches it: the player stops, the level holds
/// (state Waiting, so enemies and the countdown wait too), the on-screen controls and the HUD go
/// away and the level's <see cref="DialogManager"/> runs <see cref="dialogs"/>. When the
/// conversation ends the finish routine gives back the player, the controls, the HUD and the game
/// music, and hands over the level's key when <see cref="giveKey"/> is set. Fires once.
/// </summary>
public class DialogTrigger : TriggerEvent
{
    /// <summary>The conversation.</summary>
    public Dialogs[] dialogs = Array.Empty<Dialogs>();

    /// <summary>The character who talks; this object when not set.</summary>
    public GameObject? talkingGuy;

    /// <summary>Hide the talking character when the conversation ends.</summary>
    public bool disableWhenDone;

    /// <summary>Win the level when the conversation ends.</summary>
    public bool isFinishLevel;

    /// <summary>Hide the small face icons (kept for the manager; no effect on the flow).</summary>
    public bool hideIconImage;

    /// <summary>Music during the conversation; the game music comes back after it. Empty keeps the level's music.</summary>
    public AudioClip? musicDialog;

    /// <summary>The player gets the level's key when the conversation ends.</summary>
    public bool giveKey;

    public AudioClip? keySound;

    /// <summary>Already fired.</summary>
    [NonSerialized]
    public bool isWorked;

    public override void OnContactPlayer()
    {
        if (isWorked)
        {
            return;
        }

        var manager = DialogManager.Instance;
        if (manager == null)
        {
            Log.Warning("Need place DialogManager to the level: the dialog trigger '" + gameObject.name + "' cannot start its conversation.");
            return;
        }

        if (manager.isWorking)
        {
            return;
        }

        isWorked = true;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (gm.Player is { } player)
            {
                player.PausePlayer(true);
                player.velocity.X = 0;
            }

            gm.State = GameManager.GameState.Waiting;
        }

        if (MenuManager.Instance is { } menu)
        {
            menu.TurnController(false);
            menu.TurnGUI(false);
        }

        if (musicDialog != null)
        {
            SoundManager.Instance?.PlayMusic(musicDialog);
        }

        manager.StartDialog(dialogs, talkingGuy != null ? talkingGuy : gameObject, disableWhenDone, isFinishLevel, hideIconImage, this);
    }

    /// <summary>Called by the manager when the conversation ends.</summary>
    public void FinishDialog()
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(FinishDialogCo());
        }
        else
        {
            GiveBack();
        }
    }

    private IEnumerator FinishDialogCo()
    {
        // All of it at once: the manager may hide this object right after.
        GiveBack();
        yield break;
    }

    private void GiveBack()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.Player?.PausePlayer(false);
            if (giveKey)
            {
                gm.isHasKey = true;
                SoundManager.Instance?.PlaySfx(keySound);
            }
        }

        if (MenuManager.Instance is { } menu)
        {
            menu.TurnController(true);
            menu.TurnGUI(true);
        }

        if (musicDialog != null)
        {
            SoundManager.Instance?.PlayGameMusic();
        }
    }
}
