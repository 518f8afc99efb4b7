namespace Emberwick.Game.Tests.Forge.Mining;

/// <summary>The pickaxe: its set-up after the camera, the swing under the held pointer, and the strike.</summary>
public sealed class MiningPickaxeTests : IDisposable
{
    private readonly MiningFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Pickaxe P => _f.pickaxe;
    private int MediumHaptics => Haptics.counts[(int)HapticType.MediumImpact];

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void It_ignores_the_pointer_until_the_camera_has_come_to_rest_then_frames_itself_from_the_camera(PointerKind kind)
    {
        _f.host.input.kind = kind;
        var rest = P.restPos!.transform.position;
        _f.StartMining();
        _f.host.input.position = new Vector2(270f, 300f);
        _f.host.input.held = true;
        while (CamTransitionController.transitioning)
        {
            _f.host.Frame();
            Assert.True(P.waiting);
            Assert.Equal(120f, P.curRot);
            Assert.Equal(rest, P.transform.position);
        }
        Assert.True(P.waiting, "the arrival frame itself still counts as moving");
        _f.host.Frame();
        Assert.False(P.waiting);

        var cam = _f.camera.transform;
        float pitch = cam.localEulerAngles.X;
        Assert.Equal(pitch + 60f, P.minRot, 1e-3f);
        Assert.Equal(pitch + 100f, P.maxRot, 1e-3f);
        Assert.Equal(new Vector3(0.35f), P.transform.localScale);
        Assert.True(P.pickAxePixelSize > 20f && P.pickAxePixelSize < 960f);
        // From here it follows the pointer along the ray: under a cursor, pickAxePixelSize pixels above a finger.
        _f.host.Frame();
        float lift = kind == PointerKind.Touch ? P.pickAxePixelSize : 0f;
        var ray = _f.camera.ScreenPointToRay(new Vector2(270f, 300f + lift));
        Assert.True(Vector3.Distance(ray.GetPoint(4.5f) + P.originalForward, P.transform.position) < 1e-3f);
    }

    [Fact]
    public void Turned_off_while_it_waits_for_the_camera_it_stays_at_rest_worn_clean()
    {
        _f.StartMining();
        _f.host.Frame();
        var renderer = P.GetComponent<Renderer>()!;
        renderer.material!.SetFloat("_Damage", 0.6f);
        P.TurnOff();
        Assert.False(P.enabled);
        Assert.Equal(0f, renderer.material!.GetFloat("_Damage"));
        var rest = P.restPos!.transform;
        _f.host.RunSeconds(1f);
        Assert.False(CamTransitionController.transitioning);
        Assert.Equal(rest.position, P.transform.position);
        Assert.Equal(rest.rotation, P.transform.rotation);
        Assert.Equal(rest.localScale, P.transform.localScale);
    }

    [Fact]
    public void On_the_upgrade_view_it_frames_itself_from_that_pose()
    {
        _f.StartMiningAndWaitForPickaxe();
        var pose = _f.cam.GetCamPosition(CamTransitionController.CamPosition.RockU)!;
        bool waiting = P.waiting;
        P.SetOnUpgradeCam();
        float pitch = pose.localEulerAngles.X;
        Assert.Equal(pitch + 60f, P.minRot, 1e-3f);
        Assert.Equal(P.minRot, P.curRot);
        Assert.Equal(pitch + 100f, P.maxRot, 1e-3f);
        var expected = pose.position + pose.forward * 4f - _f.camera.transform.up * 0.3f;
        Assert.True(Vector3.Distance(expected, P.transform.position) < 1e-4f);
        Assert.Equal(waiting, P.waiting);
    }

    public static TheoryData<string> Blockers => new() { "upgrade menu", "grey-out", "settings" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void It_ignores_the_pointer_while_a_menu_the_settings_or_the_grey_out_is_up(string blocker)
    {
        _f.StartMiningAndWaitForPickaxe();
        _f.host.Frame();
        void Set(bool on)
        {
            switch (blocker)
            {
                case "upgrade menu": UIHandler.UpgradeMenuOpen = on; break;
                case "grey-out": UIHandler.GrayedOut = on; break;
                default: UIHandler.instance!.settingsPanel.SetActive(on); break;
            }
        }
        Set(true);
        var before = P.transform.position;
        _f.host.Press(new Vector2(100f, 200f));
        _f.host.Hold(0.5f);
        Assert.Equal(P.minRot, P.curRot);
        Assert.Equal(before, P.transform.position);
        Set(false);
        _f.host.Frames(2);
        Assert.True(P.curRot > P.minRot);
    }

    [Theory]
    [InlineData(5f, 1f, 60f, 960, 183.34650f)]
    [InlineData(10f, 2f, 60f, 960, 183.34650f)]
    [InlineData(4f, 1.2f, 45f, 1920, 733.3860f)]
    public void Pixel_size_is_the_angular_size_over_the_field_of_view_times_the_screen_height(float distance, float diameter, float fov, int height, float expected)
    {
        _f.host.input.viewHeight = height;
        _f.host.Frame();
        _f.camera.fieldOfView = fov;
        Assert.Equal(expected, P.DistanceAndDiameterToPixelSize(distance, diameter), 0.01f);
    }

    [Fact]
    public void A_release_before_the_striking_end_swings_back_without_a_strike_and_a_new_press_keeps_the_direction()
    {
        _f.StartMiningAndWaitForPickaxe();
        Assert.True(_f.RunUntilLanded(1));
        var rock = _f.LandedRocks()[0];
        int pieces = rock.transform.childCount;
        var at = _f.PointerFor(rock.transform.position);
        float step = P.swingSpeed;

        // The swing starts out heading for its rest end, so the first held frame only turns it round there.
        _f.host.Press(at);
        Assert.Equal(P.minRot, P.curRot);
        Assert.False(P.decreasing);
        _f.host.Frames(4);
        Assert.Equal(P.minRot + 4f * step, P.curRot, 1e-3f);
        _f.host.Release();
        _f.host.Frame();
        Assert.Equal(P.minRot + 2f * step, P.curRot, 1e-3f);
        _f.host.Press(at);
        Assert.Equal(P.minRot + 3f * step, P.curRot, 1e-3f);
        _f.host.Release();
        _f.host.Frames(6);
        // Back at rest, at most one step past it, and nothing was struck.
        Assert.InRange(P.curRot, P.minRot - step - 1e-3f, P.minRot + 1e-3f);
        Assert.Equal(0, MediumHaptics);
        Assert.Equal(pieces, rock.transform.childCount);
    }

    [Fact]
    public void A_full_stroke_strikes_once_at_its_striking_end_and_then_swings_back()
    {
        _f.StartMiningAndWaitForPickaxe();
        Assert.True(_f.RunUntilLanded(1));
        var rock = _f.LandedRocks()[0];
        rock.CancelInvoke();
        var at = AimAtSeveralPieces(rock, out _);
        _f.host.Press(at);
        int frames = 1;
        while (P.curRot != P.maxRot && frames < 20)
        {
            Assert.Equal(0, MediumHaptics);
            _f.host.Frame();
            frames++;
        }
        // A frame to turn round at the rest end, then 40 degrees at 5 a frame.
        Assert.Equal(9, frames);
        Assert.True(P.decreasing);
        Assert.Equal(1, MediumHaptics);
        _f.host.Frames(8);
        Assert.Equal(P.minRot, P.curRot);
        Assert.Equal(1, MediumHaptics);
        _f.host.Frames(8);
        Assert.Equal(2, MediumHaptics);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_strike_over_several_pieces_plays_one_haptic_and_knocks_every_one_loose(bool vibrationsOff)
    {
        _f.StartMiningAndWaitForPickaxe();
        UIHandler.VibrationsOff = vibrationsOff;
        Assert.True(_f.RunUntilLanded(1));
        var rock = _f.LandedRocks()[0];
        // Only the strike takes pieces off here.
        rock.CancelInvoke();
        var at = AimAtSeveralPieces(rock, out var struck);
        _f.host.Press(at);
        Assert.True(_f.host.RunUntil(() => P.curRot == P.maxRot, 0.5f));
        Assert.Equal(vibrationsOff ? 0 : 1, MediumHaptics);
        foreach (var piece in struck)
        {
            Assert.Null(piece.transform.parent);
            Assert.Equal(1f, piece.GetComponent<RigidBody>()!.mass);
            Assert.NotNull(piece.GetComponent<Fader>());
        }
        Assert.Equal(14 - struck.Count, rock.transform.childCount);
        // Each struck piece carries the push into the next physics step; lifted clear of the rest, each shows it alone.
        var push = Vectors.Normalized(P.castPos!.transform.forward + Vector3.UnitY);
        for (int i = 0; i < struck.Count; i++) struck[i].transform.position = new Vector3(30f + 3f * i, 20f, 0f);
        _f.host.Frame();
        foreach (var piece in struck)
        {
            var v = piece.GetComponent<RigidBody>()!.velocity;
            // 200 on a mass of 1 over one 1/60 s step: 3.3 units a second along the push, less a step of gravity.
            Assert.True(Vector3.Dot(v, push) > 3f, $"{piece.name} moves at {v}");
        }
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_press_on_a_piece_as_seen_knocks_it_loose_within_two_swings_a_finger_aiming_below_it(PointerKind kind)
    {
        _f.host.input.kind = kind;
        _f.StartMiningAndWaitForPickaxe();
        Assert.True(_f.RunUntilLanded(1));
        var rock = _f.LandedRocks()[0];
        rock.CancelInvoke();
        // A piece a person sees: the first thing on the camera's ray through its middle on screen.
        var piece = Enumerable.Range(0, rock.transform.childCount).Select(i => rock.transform.GetChild(i).sceneObject)
            .Where(o => o.name.Contains(Pickaxe.PieceMark))
            .First(o => Physics.Raycast(_f.camera.ScreenPointToRay(Flat(_f.camera.WorldToScreenPoint(o.transform.position))), out var hit, 50f)
                && hit.collider.sceneObject == o);
        var seen = Flat(_f.camera.WorldToScreenPoint(piece.transform.position));
        // A cursor goes on the piece itself; a finger goes below it, as the pickaxe is held above the touch.
        var at = kind == PointerKind.Touch ? seen - new Vector2(0f, P.pickAxePixelSize) : seen;
        _f.host.Press(at);
        // Two swings: 9 frames to the first strike, 16 a stroke after it.
        _f.host.Frames(9 + 16);
        Assert.NotNull(piece.GetComponent<RigidBody>());
        Assert.Null(piece.transform.parent);
        // The strike was seen: chips fly from where it landed.
        Assert.True(P.chips!.particleCount > 0);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A pointer position near the rock whose strike meets at least two pieces.</summary>
    private Vector2 AimAtSeveralPieces(BreakableRock rock, out List<SceneObject> struck)
    {
        var centre = _f.PointerFor(rock.transform.position);
        for (int dy = 0; dy <= 40; dy += 8)
            for (int dx = -40; dx <= 40; dx += 8)
            {
                var p = centre + new Vector2(dx, dy);
                struck = _f.PiecesStruckFrom(p);
                if (struck.Count >= 2) return p;
            }
        throw new InvalidOperationException("no spot on the rock meets two pieces");
    }
}
