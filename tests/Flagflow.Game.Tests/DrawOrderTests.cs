using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Tests;

/// <summary>What the player must see is drawn over what only decorates or explains: flags, pieces and borders.</summary>
public class DrawOrderTests
{
    private const float FlagBaseTop = 0.14f;
    // The turn marker's arrow reaches this far from its piece's pivot.
    private const float MarkerReach = 0.49f;

    // Markers stand upright and unscaled; a cloud's puffs are spheres in a scaled, tilted frame.
    private static float MarkerTop(ShapeRenderer s) => s.Transform.TransformPoint(s.Offset).Y + s.Size.Y * 0.5f;
    private static float PuffTop(ShapeRenderer s) => s.Transform.TransformPoint(s.Offset).Y + s.Size.X * s.Transform.WorldScale.X * 0.5f;

    [Fact]
    public void In_every_level_no_turn_marker_stands_over_a_flag_no_cloth_over_a_wall_and_the_sky_lies_under_the_board()
    {
        using var g = new GameFixture();
        var problems = new List<string>();
        for (int n = 1; n <= LevelMap.ButtonCount; n++)
        {
            g.EnterLevel(n);
            g.Host.Step();
            var flags = SceneObject.FindAllWithTag(Flag.FlagTag).ToList();
            Assert.NotEmpty(flags);
            foreach (var device in LevelDriver.Devices().Where(d => d.operateType == Device.OperateType.Rotate))
            {
                var pivot = device.Transform.Position;
                var markers = device.Transform.Find("Model")!.Object.GetComponents<ShapeRenderer>().Where(s => s.Color == LevelPalette.Marker).ToList();
                Assert.NotEmpty(markers);
                foreach (var flag in flags)
                {
                    var at = flag.Transform.Position;
                    if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pivot.X, pivot.Z)) > MarkerReach + LevelSizes.FlagBaseDiameter / 2f) continue;
                    float top = markers.Max(MarkerTop);
                    if (top >= FlagBaseTop) problems.Add($"Level{n}: {device.Object.Name}'s turn marker stands {top} high over {flag.Name}");
                }
            }
            // Seen from the camera above the middle, a flag's cloth stays clear of the board's side walls.
            foreach (var flag in flags)
                foreach (var cloth in flag.GetComponentsInChildren<ShapeRenderer>().Where(r => r.Object.Name == "Cloth"))
                    foreach (var p in cloth.Points)
                    {
                        var at = cloth.Transform.TransformPoint(cloth.Offset + new Vector3(p.X, 0f, 0f));
                        float seen = at.X * LevelSizes.CameraHeight / (LevelSizes.CameraHeight - at.Y);
                        if (seen > LevelSizes.PlayMaxX - 0.1f || seen < LevelSizes.PlayMinX + 0.1f)
                            problems.Add($"Level{n}: {flag.Name}'s cloth is seen at x = {seen:0.00}, over the board's wall");
                    }
            // The clouds drift below the plane that flags, pieces and borders stand on, so all of those draw over them.
            foreach (var cloud in SceneObject.Find("Sky")!.GetComponentsInChildren<ShapeRenderer>())
                if (PuffTop(cloud) >= 0f) problems.Add($"Level{n}: a cloud reaches {PuffTop(cloud)}, over the board");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
