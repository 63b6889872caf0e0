using Flagflow.Engine;
using Flagflow.Engine.Tweening;

namespace Flagflow.Game;

/// <summary>Configures the level's ball emitters alike and opens them one after another when play is pressed.</summary>
public sealed class EmitterManager : Component
{
    public const string EmitterTag = "Emitter";

    public static EmitterManager? instance;

    /// <summary>Each emitter's release component; enabling it starts the balls.</summary>
    public List<Component> emitterList = new();
    public int ballNum;
    public Color emitterColor;
    public float resultWaitTime;

    protected override void OnCreate()
    {
        instance = this;
        foreach (var go in SceneObject.FindAllWithTag(EmitterTag))
        {
            var emitter = go.Components.FirstOrDefault(c => c is IBallEmitter) ?? throw new InvalidOperationException($"Emitter '{go.Name}' has no ball emitter.");
            emitterList.Add(emitter);
        }
    }

    protected override void OnStart()
    {
        emitterColor = Config.ballColor;
        IniEmitter();
    }

    public void IniEmitter()
    {
        foreach (var e in emitterList) ((IBallEmitter)e).Configure(emitterColor, Config.EMISSION_SPEED, ballNum);
    }

    public void Emission()
    {
        for (int i = 0; i < emitterList.Count; i++)
        {
            var emitter = emitterList[i];
            var opening = emitter.Object.GetComponentInChildren<Engine.Animation.Animator>(includeInactive: true);
            if (opening is not null) opening.Enabled = true;
            // The delay is a game-time tween of our own scale to 1 (we sit at 1), so it pauses with game time and dies with the scene.
            Transform.TweenScale(1f, 0.5f + 0.1f * i).OnComplete(() =>
            {
                AudioManager.instance?.PlayEmissionSound();
                emitter.Enabled = true;
            });
        }
    }
}

/// <summary>What the level asks of a ball emitter: colour, speed and count set before play; enabling releases the balls.</summary>
public interface IBallEmitter
{
    void Configure(Color color, float speed, int count);
}
