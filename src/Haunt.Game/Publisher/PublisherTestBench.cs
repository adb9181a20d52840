using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The publisher layer's test bench (the sample room Samples/Publisher): buttons for what nothing in the game
/// opens on its own, so each panel can be looked at and tried: the tip, the coin-shortage offer, the haunted
/// house's coin panel, the minors' time-up notice, a toast, the screenshot share and the date picker.
/// </summary>
public sealed class PublisherTestBench : Behaviour
{
    /// <summary>What the date-picker button makes a copy of (an object with the date-picker test on it).</summary>
    public GameObject? datePickerTest;

    private static void Dispatch(ClientEventType type, params object[] param) =>
        EventManager.Instance.DispatchClientEvent(type, param.Length == 0 ? EventManager.NoParams : param);

    public void ShowTip(string text) => Dispatch(ClientEventType.ShowTip, text);

    public void ShowNotEnoughMoney() => Dispatch(ClientEventType.ShowNotEnoughMoneyPanel);

    public void OpenCoinPanel() => Dispatch(ClientEventType.OpenCoinPanel);

    public void PlayTimeUp() => Dispatch(ClientEventType.OpenNonAge);

    public void Toast(string message) => AndroidUtils.MakeToast(message);

    public void ShareScreenshot() => SDKManager.Instance.RequestScreenshotShare();

    public void OpenDatePicker()
    {
        if (datePickerTest != null) World.Instantiate(datePickerTest);
    }
}
