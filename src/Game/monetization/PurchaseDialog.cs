/*
 * Runs one yes-or-no purchase question at a time. Ask stores the caller's callback and opens the
 * panel; a button click or the dialog's destruction goes through Close, which hides the panel and
 * passes on the answer. The stored callback doubles as the open flag.
 */
using Korvane.Engine;
using Korvane.Services.Purchasing;

namespace Korvane.Game.Monetization;

/// <summary>The store's confirmation: the product and its price, Buy and Cancel. No money moves in this build.</summary>
public class PurchaseDialog : Behaviour
{
    public SceneObject? Panel;
    public UiText? TitleText, InfoText;
    public UiButton? ConfirmButton, CancelButton;
    Action<bool>? _answer;

    public static PurchaseDialog? mee => Published<PurchaseDialog>.Value;
    public bool IsOpen => _answer != null;

    protected override void OnCreated()
    {
        Published<PurchaseDialog>.Publish(Engine!, this);
        if (ConfirmButton != null) ConfirmButton.Clicked += Confirm;
        if (CancelButton != null) CancelButton.Clicked += Cancel;
        Panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        Published<PurchaseDialog>.Withdraw(Engine!, this);
        Close(false);
    }

    public bool Ask(StoreProduct product, Action<bool> answer)
    {
        // The waiting question keeps its callback and texts; the second caller gets false and its
        // callback is not stored.
        if (_answer != null) return false;
        _answer = answer;
        if (TitleText != null) TitleText.Text = "Buy " + product.Title + "?";
        if (InfoText != null) InfoText.Text = "Price: " + product.LocalizedPriceString + "\n(desktop store: no money is charged)";
        Panel?.SetActive(true);
        return true;
    }

    public void Confirm() => Close(true);
    public void Cancel() => Close(false);

    void Close(bool ok)
    {
        // Cleared before the call, so the callback may Ask again at once, and a repeated Close
        // finds null and answers nobody twice.
        var a = _answer;
        _answer = null;
        Panel?.SetActive(false);
        a?.Invoke(ok);
    }
}
