namespace Ferngate.Game;

/// <summary>Opens a web address outside the game (the desktop's browser); tests put a recorder here.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address could not be handed over.</summary>
    bool Open(Uri address);
}
