namespace Ferngate.Game;

/// <summary>Clips for a legacy clip player under the names a character plays them by.</summary>
public static class LegacyClips
{
    /// <summary>Adds each clip under the name at the same place of <paramref name="names"/>, or under its own where none is given.</summary>
    public static void Bind(Animation player, AnimationClip[] clips, string[] names)
    {
        for (var i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            if (clip is null)
            {
                continue;
            }
            var name = i < names.Length && names[i].Length > 0 ? names[i] : clip.Name;
            if (player[name] is null)
            {
                player.AddClip(clip, name);
            }
        }
    }
}
