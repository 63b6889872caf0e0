using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Tweening;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Play;

/// <summary>Configures the level's ball emitters alike and opens them one after another when play is pressed.</summary>
public sealed class EmitterManager : Component
{
    public const string EmitterTag = "Emitter";
    public const string EmitterMaterialName = "materials/BallEmitterMaterial";
    public const string CollisionMaterialName = "materials/BallCollisionMaterial";

    public static ref EmitterManager? instance => ref PlayerState.Current.emitterManager;

    public List<BallEmitter> emitterList = new();
    public ParticleEmitterMaterial emitterMaterial = null!;
    public ParticleCollisionMaterial collisionMaterial = null!;
    public int ballNum;
    public Color emitterColor;
    public float resultWaitTime;

    protected override void OnCreate()
    {
        instance = this;
        var tagged = SceneObject.FindAllWithTag(EmitterTag);
        var content = GameContent.Of(Runtime);
        emitterMaterial = content.LoadEmitterMaterial(EmitterMaterialName);
        collisionMaterial = content.LoadCollisionMaterial(CollisionMaterialName);
        foreach (var go in tagged)
            emitterList.Add(go.GetComponent<BallEmitter>() ?? throw new InvalidOperationException($"Emitter '{go.Name}' has no ball emitter."));
    }

    protected override void OnStart()
    {
        emitterColor = Config.ballColor;
        IniEmitter();
    }

    public void IniEmitter()
    {
        var skin = DataManager.wardrobe.Equipped;
        var looks = BallLooks.Of(Runtime);
        foreach (var e in emitterList)
        {
            e.Configure(emitterColor, Config.EMISSION_SPEED, ballNum, emitterMaterial, collisionMaterial);
            // The default skin is the level's own colour; any other colours each ball as it leaves.
            if (skin != BallSkins.Default) skin.ApplyTo(e.Renderer, looks);
        }
    }

    public void Emission()
    {
        for (int i = 0; i < emitterList.Count; i++)
        {
            var emitter = emitterList[i];
            var opening = emitter.Object.GetComponentInChildren<Engine.Animation.Animator>(includeInactive: true)
                ?? throw new InvalidOperationException($"Emitter '{emitter.Object.Name}' has no opening animation.");
            opening.Enabled = true;
            // The delay is a game-time tween of our own scale to 1 (we sit at 1), so it pauses with game time and dies with the scene.
            Transform.TweenScale(1f, 0.5f + 0.1f * i).OnComplete(() =>
            {
                AudioManager.instance.PlayEmissionSound();
                emitter.Enabled = true;
            });
        }
    }
}
