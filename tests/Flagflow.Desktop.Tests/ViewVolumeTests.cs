using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;

namespace Flagflow.Desktop.Tests;

public class ViewVolumeTests
{
    /// <summary>
    /// A camera 10 above the plane looking straight down, 60 degrees high, in a 1:2 window: the ground it sees
    /// reaches 10 tan 30 = 5.77 up and down the screen and half that, 2.89, across.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)] // the middle of the picture
    [InlineData(2.7f, 0f, 0f, 0.1f, true)] // just inside the narrow side
    [InlineData(3.2f, 0f, 0f, 0.1f, false)] // past the narrow side by more than its size
    [InlineData(3.2f, 0f, 0f, 0.6f, true)] // past it, but big enough to reach in
    [InlineData(0f, 0f, 5.5f, 0.1f, true)] // inside the tall side
    [InlineData(0f, 0f, 6.4f, 0.1f, false)] // past the tall side
    [InlineData(0f, 11f, 0f, 0.1f, false)] // above the camera: behind it
    public void A_sphere_is_seen_unless_it_lies_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        var rt = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "flagflow-view-" + Guid.NewGuid().ToString("N")) });
        var go = new SceneObject(rt, "Camera");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var volume = new ViewVolume(new ViewBasis(cam, 500, 1000));
        Assert.Equal(seen, volume.Sees(new Vector3(x, y, z), radius));
        try { Directory.Delete(rt.DataFolder, true); } catch (IOException) { }
    }
}
