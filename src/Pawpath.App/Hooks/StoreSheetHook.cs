using Pawpath.Platform.Ads;
using Pawpath.Platform.Store;

namespace Pawpath.App.Hooks;

/// <summary>"store sheet PID", then "store sheet Buy|Cancel at x,y" when the store's purchase sheet opens, and "store sheet closed".</summary>
internal static class StoreSheetHook
{
    public static void Watch()
    {
        StoreSheet.opened += sheet =>
        {
            TestHooks.Write(HookLine.StoreSheet.Format(sheet.product?.definition.id));
            // Once its panel has grown in, so the buttons are where a click finds them.
            AdSdkHost.after(PopupAnimator.OPEN_DURATION + 0.1f, () =>
            {
                if (StoreSheet.current != sheet) return;
                if (sheet.buttonBuy is { } buy) TestHooks.Write(HookLine.StoreSheetButton.Format("Buy", TestHooks.ScreenOf(buy.GameObject)));
                if (sheet.buttonCancel is { } cancel) TestHooks.Write(HookLine.StoreSheetButton.Format("Cancel", TestHooks.ScreenOf(cancel.GameObject)));
            });
        };
        StoreSheet.closed += _ => TestHooks.Write(HookLine.StoreSheetClosed);
    }
}
