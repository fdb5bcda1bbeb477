using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
    /// <summary>
    /// The sandbox store's purchase sheet, drawn over everything while a store purchase waits for the
    /// player: "Store sandbox", the product's title and price, Buy and Cancel (the back key cancels too).
    /// Its animations run on the real clock, so a game whose clock is held does not freeze it.
    /// </summary>
    public sealed class StoreSheet : Component
    {
        /// <summary>Above the global canvas with its popups and toasts, under a full-screen ad.</summary>
        public const int SORTING_ORDER = 4500;
        public const string NAME = "StoreSheet";
        public const string TITLE = "Store sandbox";
        public const string LABEL_BUY = "Buy";
        public const string LABEL_CANCEL = "Cancel";
        public const float PANEL_HEIGHT = 760f;

        private static StoreSheet? _current;

        /// <summary>True from the moment a sheet opens until it has been answered.</summary>
        public static bool isOpen => _current is not null;

        /// <summary>The sheet on screen, if any.</summary>
        public static StoreSheet? current => _current;

        public static event Action<StoreSheet>? opened;
        public static event Action<StoreSheet>? closed;

        public Product? product { get; private set; }
        public Text? textProduct;
        public Text? textPrice;
        public Button? buttonBuy;
        public Button? buttonCancel;
        private Action? onBuy;
        private Action? onCancel;
        private bool answered;

        /// <summary>Shows the sheet for <paramref name="product"/>; the store is told of the answer once.</summary>
        internal static StoreSheet open(Product product, Action onBuy, Action onCancel)
        {
            var sheet = build();
            sheet.product = product;
            sheet.onBuy = onBuy;
            sheet.onCancel = onCancel;
            sheet.textProduct!.Content = product.metadata.localizedTitle;
            sheet.textPrice!.Content = product.metadata.localizedPriceString;
            _current = sheet;
            sheet.GameObject.SetActive(true);
            var panel = sheet.GameObject.Find("Panel")!;
            panel.LocalScale = new Vector3(PopupAnimator.OPEN_START_SCALE, PopupAnimator.OPEN_START_SCALE, 1);
            panel.TweenScale(1f, PopupAnimator.OPEN_DURATION).SetEase(Ease.OutBack).SetRealTime();
            Log.Info($"Store: purchase sheet for {product.definition.id} on screen");
            // A level under the sheet keeps its clock still, as behind the shop.
            OverlayClockHold.acquire(sheet);
            opened?.Invoke(sheet);
            return sheet;
        }

        public void buy() => answer(onBuy, "Buy");

        public void cancel() => answer(onCancel, "Cancel");

        private void answer(Action? then, string what)
        {
            if (answered) return;
            answered = true;
            if (_current == this) _current = null;
            // Gone from the window at once; the store hears the answer in the same frame.
            GameObject.Destroy(GameObject);
            Log.Info($"Store: purchase sheet answered {what}");
            OverlayClockHold.release(this);
            closed?.Invoke(this);
            then?.Invoke();
        }

        protected override void Update()
        {
            if (!answered && Engine.Input.BackPressed) cancel();
        }

        // Torn down some other way (the app closing): the purchase ends as cancelled, never hangs.
        protected override void OnDestroy()
        {
            if (answered || GameHost.Current is null) return;
            answered = true;
            if (_current == this) _current = null;
            OverlayClockHold.release(this);
            closed?.Invoke(this);
            onCancel?.Invoke();
        }

        private static StoreSheet build()
        {
            // Taps anywhere land on the sheet, never on the game under it.
            var root = PopupKit.dimmedRoot(NAME, null);
            root.SortingOrder = SORTING_ORDER;
            GameObject.DontDestroyOnLoad(root);
            var sheet = root.AddComponent<StoreSheet>();

            // The kit's panel; its animator is left idle, as the sheet opens on the real clock.
            var panel = PopupKit.panel(root, PANEL_HEIGHT);
            PopupKit.badge(panel, "icons/shop");
            PopupKit.title(panel, TITLE).GameObject.LocalPosition = new Vector3(0, -84, 0);

            var row = new GameObject("Product", panel) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH, 300) };
            row.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            row.LocalPosition = new Vector3(0, -210, 0);
            var fill = row.AddComponent<RoundedPanel>();
            fill.Color = Color.FromBytes(0xF6, 0xE2, 0xC4);
            fill.CornerRadius = 40;
            sheet.textProduct = label(row, "Name", 60, PopupKit.INK, 76, bold: true);
            sheet.textPrice = label(row, "Price", 96, PopupKit.ORANGE_DEEP, -46, bold: true);
            var note = label(panel, "Note", 34, PopupKit.INK.WithAlpha(0.65f), 0, bold: false);
            note.Content = "Test purchase: no money moves.";
            note.GameObject.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            note.GameObject.LocalPosition = new Vector3(0, 60 + PopupKit.BUTTON_HEIGHT + 28, 0);

            var buttons = PopupKit.buttonRow(panel);
            const float x = (PopupKit.CONTENT_WIDTH - PopupKit.BUTTON_WIDTH) / 2;
            sheet.buttonCancel = PopupKit.pillButton(buttons, "ButtonCancel", LABEL_CANCEL, ButtonStyle.Secondary, null, -x, sheet.cancel, out _);
            sheet.buttonBuy = PopupKit.pillButton(buttons, "ButtonBuy", LABEL_BUY, ButtonStyle.Primary, null, x, sheet.buy, out _);
            return sheet;
        }

        private static Text label(GameObject parent, string name, float size, Color color, float y, bool bold)
        {
            var go = new GameObject(name, parent) { SizeDelta = new Vector2(PopupKit.CONTENT_WIDTH - 60, size * 1.4f), LocalPosition = new Vector3(0, y, 0) };
            var t = go.AddComponent<Text>();
            t.FontSize = size;
            t.Color = color;
            t.Alignment = TextAlign.MiddleCenter;
            t.AutoShrink = true;
            t.MinFontSize = 28;
            t.RichText = false;
            if (bold) t.Font = PopupKit.boldFont;
            return t;
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        internal static void resetForTests()
        {
            _current = null;
            opened = null;
            closed = null;
        }
    }
}
