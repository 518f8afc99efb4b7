using Emberwick.Desktop.Rendering;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Rendering;

/// <summary>The conversion to raylib's mirrored space, checked with raylib's own projection (no window needed).</summary>
public class ProjectionTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Cases => new()
    {
        // camera position, Euler angles, field of view, world point
        { new Vector3(0f, 0f, -5f), Vector3.Zero, 60f, new Vector3(1f, 0.5f, 0f) },
        { new Vector3(0f, 3.4f, -6.5f), new Vector3(20f, 0f, 0f), 50f, new Vector3(-1.3f, 0.6f, 0.6f) },
        { new Vector3(2f, 1f, 3f), new Vector3(10f, 215f, 0f), 40f, new Vector3(0f, 0.2f, 0f) },
        { new Vector3(-4f, 6f, 1f), new Vector3(55f, 100f, 0f), 75f, new Vector3(-1f, 0f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Engine_camera_and_raylib_put_a_point_on_the_same_pixel(Vector3 camPos, Vector3 euler, float fov, Vector3 point)
    {
        const int w = 540, h = 960;
        var scene = new Scene("projection") { input = new ScriptedInput { viewWidth = w, viewHeight = h } };
        Scene.Active = scene;
        scene.Step(0f);
        var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
        cam.transform.position = camPos;
        cam.transform.eulerAngles = euler;
        cam.fieldOfView = fov;

        var ours = cam.WorldToScreenPoint(point);
        Assert.True(ours.Z > 0f, "the point must be in front of the camera");
        var theirs = Raylib.GetWorldToScreenEx(RaylibSpace.ToGl(point), RaylibSpace.ToCamera3D(cam), w, h);
        // raylib counts pixel rows from the top.
        Assert.Equal(ours.X, theirs.X, 1);
        Assert.Equal(ours.Y, h - theirs.Y, 1);

        // The matrices the renderer draws with give the same pixel.
        var clip = Vector4.Transform(new Vector4(point, 1f),
            RaylibSpace.Mirror * Matrix4x4.Transpose(RaylibSpace.ViewMatrix(cam)) * Matrix4x4.Transpose(RaylibSpace.ProjectionMatrix(cam, w / (float)h)));
        Assert.Equal(ours.X, (clip.X / clip.W + 1f) * 0.5f * w, 1);
        Assert.Equal(ours.Y, (clip.Y / clip.W + 1f) * 0.5f * h, 1);
    }

    [Fact]
    public void Engine_fronts_stay_clockwise_on_screen_after_the_mirror()
    {
        const int w = 540, h = 960;
        var scene = new Scene("winding") { input = new ScriptedInput { viewWidth = w, viewHeight = h } };
        Scene.Active = scene;
        scene.Step(0f);
        var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0.3f, 0.2f, -4f);

        // A front face for a camera at -Z: clockwise seen from there, its normal Cross(b - a, c - a) pointing at the camera.
        Vector3 a = new(0f, 0f, 0f), b = new(0f, 1f, 0f), c = new(1f, 0f, 0f);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);
        var toClip = Matrix4x4.Transpose(RaylibSpace.ModelMatrix(Matrix4x4.Identity))
            * Matrix4x4.Transpose(RaylibSpace.ViewMatrix(cam)) * Matrix4x4.Transpose(RaylibSpace.ProjectionMatrix(cam, w / (float)h));
        Vector2 Screen2(Vector3 p)
        {
            var q = Vector4.Transform(new Vector4(p, 1f), toClip);
            return new Vector2(q.X / q.W, q.Y / q.W);
        }
        Vector2 sa = Screen2(a), sb = Screen2(b), sc = Screen2(c);
        // Signed area in window space (y up): negative is clockwise, which OpenGL calls a back face.
        float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
        Assert.True(area < 0f);
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.ToGl(new Vector3(1f, 2f, 3f)));
    }
}
