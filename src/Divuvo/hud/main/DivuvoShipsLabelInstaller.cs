using Divuvo.Engine.Logging;

namespace Divuvo.Hud.Main;

/// <summary>Puts the Ships key's caption on each HUD the game builds (a new language builds a new one): at most one
/// try every 60 frames until the key of the HUD shown carries it; a try that fails is logged and tried again later.</summary>
internal sealed class DivuvoShipsLabelInstaller
{
    /// <summary>Frames between two tries.</summary>
    public const int RetryFrames = 60;

    private int _lastTry = int.MinValue / 2;

    /// <summary>The caption on the current HUD's Ships key, once made.</summary>
    public DivuvoShipsButtonLabel? Installed { get; private set; }

    public void Update(DivuvoHudView? hud, int frame)
    {
        if (hud is not { IsDestroyed: false, Shell: { IsDestroyed: false } shell })
        {
            return;
        }

        if (Installed is { IsDestroyed: false } label && label.Transform.IsChildOf(hud.Transform))
        {
            return;
        }

        Installed = null;
        if (frame - _lastTry < RetryFrames)
        {
            return;
        }

        _lastTry = frame;
        try
        {
            Installed = DivuvoShipsButtonLabel.Install(hud, shell);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_SHIPS_LABEL_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }
}
