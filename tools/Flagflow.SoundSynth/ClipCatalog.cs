/*
 * Pairs each clip name with the method that renders it and a flag that is true for the four music
 * tracks only.
 */
namespace Flagflow.SoundSynth;

/// <summary>Every clip the game ships, in the order they are rendered.</summary>
public static class ClipCatalog
{
    public const int SampleRate = 44100;

    /// <summary>
    /// The render methods are passed as delegates and not called here, so building the list renders
    /// nothing.
    /// </summary>
    public static IReadOnlyList<SoundClip> All { get; } =
    [
        new("click", false, EffectRecipes.Click),
        new("switch", false, EffectRecipes.Switch),
        new("reward", false, EffectRecipes.Reward),
        new("victory", false, EffectRecipes.Victory),
        new("failure", false, EffectRecipes.Failure),
        new("drag", false, EffectRecipes.Drag),
        new("let", false, EffectRecipes.Let),
        new("emission", false, EffectRecipes.Emission),
        new("flag", false, EffectRecipes.Flag),
        new("main_bgm", true, MainTheme.Render),
        new("game_bgm", true, GameTheme.Render),
        new("game_bgm_2", true, WaltzTheme.Render),
        new("game_bgm_3", true, EveningTheme.Render),
    ];

    /// <summary>
    /// Matches the exact, case-sensitive name: "click" is found, "Click" throws.
    /// </summary>
    public static SoundClip Get(string name) =>
        All.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException($"No clip named '{name}'.");
}
