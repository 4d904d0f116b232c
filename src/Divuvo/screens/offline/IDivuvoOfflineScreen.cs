namespace Divuvo.Screens.Offline;

/// <summary>The screen that holds a ship load while the machine is offline and ads require the internet: shown and
/// hidden by the offline block, with a Retry button and a checking look while a Retry probe runs.</summary>
public interface IDivuvoOfflineScreen
{
    event Action? RetryPressed;

    void Show();

    void Hide();

    void SetChecking(bool checking);

    void Update();
}
