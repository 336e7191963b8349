using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>Relays a press on the sound or music switch to the settings; a release does nothing.</summary>
public class ToggleSoundOrMusic : Behaviour, IPointerDownHandler
{
    public bool Sound;
    public bool Music;

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void Press()
    {
        var settings = SettingScript.Instance;
        if (!settings.IsAlive())
        {
            return;
        }
        if (Sound)
        {
            settings!.SetAwakeSoundSetFunc();
            settings.Sound();
        }
        else if (Music)
        {
            settings!.SetAwakeMusicSetFunc();
            settings.Music();
        }
    }
}
