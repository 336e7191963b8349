namespace Ferngate.Game;

/// <summary>The shared click that every menu button plays first.</summary>
internal static class MenuClick
{
    public static void Play()
    {
        if (SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance!.ButtonClickSoundEffect();
        }
    }
}
