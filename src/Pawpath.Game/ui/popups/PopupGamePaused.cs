// Stand-in until the in-game popups land; its template is a placeholder panel.
public class PopupGamePaused : Popup
{
}
