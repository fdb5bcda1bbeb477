using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>One booster button: its count badge, its empty-stock face, and a face kept upright as the device turns.</summary>
public class ButtonBooster : Component, EventListener<BoosterChangedEvent>, EventListener<ScreenOrientationChangedEvent>
{
    public const float TURN_DURATION = 0.5f;

    public BoosterType boosterType;
    public ItemNode? nodeCount_Ad;
    public Text? textCount;

    protected override void OnEnable()
    {
        EventRegister.StartEventListener<BoosterChangedEvent>(this);
        EventRegister.StartEventListener<ScreenOrientationChangedEvent>(this);
        // A button hidden for the rest of a level hears no stock changes and no turns of the device;
        // it catches up when shown again (and a new one faces the way the device already is).
        Tw.Kill(GameObject);
        GameObject.LocalRotation = angleFor(OrientationTracker.currentOrientation);
        if (Started) updateUI();
    }

    protected override void OnDisable()
    {
        EventRegister.StopEventListener<BoosterChangedEvent>(this);
        EventRegister.StopEventListener<ScreenOrientationChangedEvent>(this);
    }

    protected override void Start() => updateUI();

    public void updateUI()
    {
        if (nodeCount_Ad is null) return;
        var count = BoosterHelper.getBoosterCount(boosterType);
        nodeCount_Ad.setPositive(count > 0);
        if (textCount is not null) textCount.Content = count.ToString(CultureInfo.InvariantCulture);
    }

    // 1 to 4 press the bar's buttons from its start, as a click on them would (Ctrl with them turns the device).
    protected override void Update()
    {
        var index = BoosterMeta.instance?.listButtonBooster.IndexOf(this) ?? -1;
        if (index is < 0 or > 3) return;
        if (!GameInput.GetKeyDown(Key.D1 + index) || Engine.Input.FocusedField is not null) return;
        if (GameInput.GetKey(Key.LeftControl) || GameInput.GetKey(Key.RightControl)) return;
        if (GameObject.GetComponent<Button>() is { } button) Engine.Input.Navigator.Press(button);
    }

    public void onClick() => BoosterMeta.instance?.onClickButtonBooster(boosterType);

    public void OnEvent(BoosterChangedEvent changed)
    {
        if (changed.boosterType == boosterType) updateUI();
    }

    public void OnEvent(ScreenOrientationChangedEvent changed)
    {
        Tw.Kill(GameObject);
        GameObject.TweenRotate(angleFor(changed.screenOrientation), TURN_DURATION);
    }

    public static float angleFor(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => 180f,
        ScreenOrientation.LandscapeLeft => -90f,
        ScreenOrientation.LandscapeRight => 90f,
        _ => 0f,
    };
}
