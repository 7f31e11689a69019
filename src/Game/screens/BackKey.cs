using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Esc is the phone's back key: it closes the topmost open popup through that popup's own close button, so closing
/// by key sounds and saves exactly like a tap. A popup without a close button (one that must be answered) stays.
/// With nothing open, Esc asks the quit question (it never quits by itself); holding Backspace asks it too, over
/// anything that is open.
/// </summary>
public sealed class BackKey : Component
{
    /// <summary>Canvases whose direct children are popups, the one drawn on top first.</summary>
    public List<Transform> popupLayers = new();

    public const string CloseButtonName = "Close";

    /// <summary>The quit question, asked when there is nothing to go back from.</summary>
    public GameObject? exitQuestion;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !AdBreakHasTheKey() && !Back()) exitQuestion?.SetActive(true);
        if (Input.GetKey(KeyCode.Backspace) && !AdBreakHasTheKey()) exitQuestion?.SetActive(true);
    }

    // While an ad break shows, Esc is the break's own close button, also in the frame the key closed it.
    private static bool AdBreakHasTheKey() =>
        GarageIdle.Game.Shop.ControlAds.Instance?.network is GarageIdle.Game.Shop.AdBreakNetwork ads
        && (ads.Showing != null || ads.ClosedOnFrame == Time.frameCount);

    /// <summary>Closes the topmost popup if it can be closed; true when something was open.</summary>
    public bool Back()
    {
        var top = TopmostPopup();
        if (top == null) return false;
        var close = FindClose(top.transform);
        if (close != null) close.onClick.Invoke();
        return true;
    }

    /// <summary>The last drawn active child of the first layer that has one.</summary>
    public GameObject? TopmostPopup()
    {
        foreach (var layer in popupLayers)
        {
            if (layer == null || !layer.gameObject.activeInHierarchy) continue;
            for (int i = layer.childCount - 1; i >= 0; i--)
            {
                var child = layer.GetChild(i).gameObject;
                if (child.activeSelf) return child;
            }
        }
        return null;
    }

    private static Button? FindClose(Transform popup)
    {
        foreach (var b in popup.gameObject.GetComponentsInChildren<Button>())
            if (b.gameObject.name == CloseButtonName && b.IsInteractable()) return b;
        return null;
    }
}
