/*
 * Tests materials, column matrices, the graphics device, before-render hooks, the immediate GUI,
 * editor drawing, component destruction and the gyroscope's defaults. The tests that need a world
 * get a fresh TestWorld each, since xunit builds the class anew for every test case, and step it
 * with Frame or Frames. Small private components count the calls they receive, and a test compares
 * those counters after stepping. What a hook throws is looked for in the test world's Errors, not
 * caught by the test.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

/// <summary>The materials, targets and projections need no world.</summary>
public class RenderMathTests
{
    [Fact]
    public void A_material_keeps_its_shader_main_texture_and_named_parameters()
    {
        var tex = new PixelTexture(2, 2) { Name = "t" };
        var m = Material.OfShader("Unlit/Transparent");
        m.MainTexture = tex;
        m.SetFloat("_A", 0.5f);
        m.SetVector("_B", new Vector4(1, 2, 3, 4));
        m.SetMatrix("_C", Matrix4x4.CreateScale(2));
        Assert.Equal(("Unlit/Transparent", "Unlit/Transparent"), (m.Name, m.ShaderName));
        Assert.Same(tex, m.MainTexture);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal(0.5f, m.GetFloat("_A"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_B"));
        Assert.Equal(2, m.GetMatrix("_C").M11);
        Assert.Equal(Matrix4x4.Identity, m.GetMatrix("_none"));
        Assert.True(m.HasParameter("_C"));
        Assert.False(m.HasParameter("_none"));
    }

    [Fact]
    public void Column_matrices_put_the_translation_in_the_last_column_and_the_device_flips_y_only_into_textures()
    {
        var m = Matrix4x4.Identity;
        // ColumnMatrix multiplies column vectors, so M14 is the x translation and (1, 2, 3)
        // becomes (6, 2, 3). System.Numerics' own row-vector methods take translation from M41 to
        // M43 instead.
        m.M14 = 5;
        Assert.Equal(new Vector3(6, 2, 3), ColumnMatrix.ApplyPoint(m, new Vector3(1, 2, 3)));
        var p = Matrix4x4.Identity;
        p.M24 = 0.25f;
        var screen = GraphicsDevice.DeviceProjection(p, intoTexture: false);
        var texture = GraphicsDevice.DeviceProjection(p, intoTexture: true);
        Assert.Equal(p, screen);
        // The y row gives 1 + 0.25 = 1.25 before the flip. The expected -1.25 shows that the whole
        // row is negated, the offset included, and not just M22.
        var q = ColumnMatrix.Apply(texture, new Vector4(1, 1, 1, 1));
        Assert.Equal(new Vector4(1, -1.25f, 1, 1), q);
    }
}

[Collection(Collections.World)]
public class RenderDeviceTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Clears_and_fills_go_to_the_active_target_and_the_journal_keeps_their_order()
    {
        var g = _t.World.Graphics;
        // Set before the first call, because the expected list starts with the switch to rt.
        g.Journal = new();
        var rt = new RenderTexture(64, 32, 0) { Name = "rt", Wrap = TextureWrap.Clamp, AntiAliasing = 2 };
        var mat = Material.OfShader("fill");
        g.ActiveTarget = rt;
        g.Clear(true, true, Color.black);
        g.Fill(mat);
        g.ActiveTarget = null;
        // With no active target this fill counts for the screen, and rt's own count stays at 1.
        g.Fill(mat);
        // The last 1 was not passed to Clear above: it is what gets recorded when the caller gives
        // no such value.
        Assert.Equal(new TargetClear(true, true, Color.black, 1), rt.LastClear);
        Assert.Equal((1, mat), (rt.Fills, rt.LastFill));
        Assert.Equal(1, g.ScreenFills);
        Assert.Null(g.ScreenClear);
        Assert.Equal(["target rt", "clear", "fill fill", "target screen", "fill fill"], g.Journal);
        Assert.False(rt.Released);
        rt.Release();
        Assert.True(rt.Released);
    }

    private sealed class Hook : Component, IBeforeRender
    {
        public int Calls;
        public bool Throw;
        public void OnBeforeRender()
        {
            // Counted before the throw, so a failing hook still shows that it was reached.
            Calls++;
            if (Throw) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_camera_runs_the_live_before_render_hooks_of_its_own_object_and_a_failing_one_is_logged()
    {
        var cam = SceneObject.Create("cam");
        // The throwing hook is added before the live one, so the live one's count of 1 shows that
        // a failure does not stop the hooks after it.
        var failing = cam.AddComponent(new Hook { Throw = true }) as Hook;
        var live = cam.AddComponent<Hook>();
        var off = cam.AddComponent<Hook>();
        off.Enabled = false;
        var elsewhere = SceneObject.Create("other").AddComponent<Hook>();
        RenderHooks.BeforeRender(cam);
        Assert.Equal((1, 1, 0, 0), (failing!.Calls, live.Calls, off.Calls, elsewhere.Calls));
        Assert.Contains(_t.Errors, e => e.Contains("OnBeforeRender on cam", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    private static SceneObject CameraObject(string name, bool main)
    {
        var o = SceneObject.Create(name);
        if (main) o.Tag = Camera.MainTag;
        o.AddComponent<Camera>();
        return o;
    }

    [Fact]
    public void Each_frame_runs_the_hooks_of_the_main_camera_once_and_of_no_other_object()
    {
        // Made first and tagged as main but inactive, so the choice of the main camera has to pass
        // over it.
        var idle = CameraObject("idle main", main: true);
        idle.SetActive(false);
        var idleHook = idle.AddComponent<Hook>();
        var main = CameraObject("main", main: true);
        var failing = main.AddComponent(new Hook { Throw = true }) as Hook;
        var hook = main.AddComponent<Hook>();
        // The tag and the camera are both needed: this object has a camera without the tag, and
        // the next one has the tag without a camera.
        var side = CameraObject("side", main: false).AddComponent<Hook>();
        var bare = SceneObject.Create("no camera");
        bare.Tag = Camera.MainTag;
        var bareHook = bare.AddComponent<Hook>();
        var frameEnds = 0;
        _t.World.AddPhase(FramePhase.EndOfFrame, () => frameEnds++);

        _t.Frames(3);
        Assert.Equal((3, 3, 0, 0, 0), (failing!.Calls, hook.Calls, idleHook.Calls, side.Calls, bareHook.Calls));
        Assert.Equal(3, frameEnds);     // a failing hook is logged and the frame goes on
        Assert.Equal(3, _t.Errors.Count(e => e.Contains("Hook.OnBeforeRender on main", StringComparison.Ordinal)));

        // The main camera is chosen again for each frame. With this one disabled and the other
        // object active, the next frame calls the idle hook once and leaves this one's count at 3.
        main.GetComponent<Camera>()!.Enabled = false;
        idle.SetActive(true);
        _t.Frame();
        Assert.Equal((3, 1), (hook.Calls, idleHook.Calls));
    }

    private sealed class Buttons : Component, IImmediateGui
    {
        public int Pressed, Other;
        /// <summary>
        /// Attached only while enabled, so a disabled component's buttons are neither drawn nor
        /// able to take a press.
        /// </summary>
        protected override void OnEnable() => World.Gui.Attach(this);
        protected override void OnDisable() => World.Gui.Detach(this);
        public void OnImmediateGui(ImmediateGui gui)
        {
            if (gui.Button(0, 0, 10, 10, "go")) Pressed++;
            if (gui.Button(0, 20, 10, 10, "other")) Other++;
        }
    }

    [Fact]
    public void An_immediate_button_is_drawn_each_frame_and_answers_one_press_in_the_next_pass()
    {
        var b = SceneObject.Create("gui").AddComponent<Buttons>();
        _t.Frame();
        Assert.Equal(["go", "other"], _t.World.Gui.Drawn);
        Assert.Equal(0, b.Pressed);
        _t.World.Gui.Press("go");
        // Two frames for one press: the first pass takes it, and a press that was not used up
        // would make the count 2.
        _t.Frames(2);
        Assert.Equal(1, b.Pressed);
        _t.World.Gui.Press("missing");
        _t.Frame();
        // The component is off during the next pass, so nothing takes this press. It must be gone
        // by the time the component is on again, or the count would reach 2.
        _t.World.Gui.Press("go");
        b.Enabled = false;
        _t.Frame();
        b.Enabled = true;
        _t.Frame();
        Assert.Equal(1, b.Pressed);   // a press no live button took was dropped
        Assert.Equal(["go", "other"], _t.World.Gui.Drawn);
    }

    [Fact]
    public void A_mouse_press_inside_a_buttons_rectangle_counted_from_the_top_left_presses_it()
    {
        var b = SceneObject.Create("gui").AddComponent<Buttons>();
        var top = _t.World.Platform.App.ScreenHeight;
        // Distances from the top edge: 5 and 9.5 fall in "go" (0 to 10), 25 falls in "other" (20
        // to 30), and 15 and 35 hit neither.
        foreach (var y in new[] { 5f, 15f, 25f, 9.5f, 35f })
        {
            // Input counts y from the bottom of the screen and buttons count it from the top,
            // hence top - y.
            _t.World.Input.Tap(new Vector2(5, top - y));
            _t.Frame();
        }
        // The height is right for "go", but x 12 lies outside its width of 10.
        _t.World.Input.Tap(new Vector2(12, top - 5));
        _t.Frame();
        Assert.Equal((2, 1), (b.Pressed, b.Other));
    }

    private sealed class Drawn : Component, IEditorDrawn
    {
        public int Calls;
        public void OnDrawEditor(EditorView editor)
        {
            Calls++;
            editor.Icon(Owner.Position, "icon");
            editor.WireSphere(Vector3.One, 2, Color.green);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    public void Editor_drawing_runs_only_inside_the_editor(RuntimePlatform runtime, bool drawn)
    {
        _t.World.Platform.Runtime = runtime;
        var d = SceneObject.Create("marker").AddComponent<Drawn>();
        _t.World.Editor.Redraw();
        // Drawn directly and not from a component's OnDrawEditor: outside the editor such a call
        // is ignored too.
        _t.World.Editor.Line(Vector3.Zero, Vector3.One, Color.red);
        Assert.Equal(drawn ? 1 : 0, d.Calls);
        Assert.Equal(drawn ? 1 : 0, _t.World.Editor.Icons.Count);
        Assert.Equal(drawn ? 1 : 0, _t.World.Editor.Spheres.Count);
        Assert.Equal(drawn ? 1 : 0, _t.World.Editor.Lines.Count);
    }

    private sealed class Hooks : Component
    {
        public List<string> Seen = new();
        protected override void OnDisable() => Seen.Add("disable");
        protected override void OnDestroy() => Seen.Add("destroy");
    }

    [Fact]
    public void A_component_destroyed_at_once_runs_its_hooks_now_and_leaves_its_object()
    {
        var o = SceneObject.Create("o");
        var h = o.AddComponent<Hooks>();
        _t.Frame();
        // No frame is stepped after this, so both hooks must have run inside the call itself.
        _t.World.DestroyImmediate(h);
        Assert.Equal(["disable", "destroy"], h.Seen);
        Assert.False(h.Alive);
        Assert.Null(o.GetComponent<Hooks>());
        Assert.True(o.Alive);
        // Destroying a component that is already gone is allowed and runs no hook a second time.
        _t.World.DestroyImmediate(h);
        Assert.Equal(2, h.Seen.Count);
    }

    [Fact]
    public void The_gyroscope_starts_off_and_flat()
    {
        var gyro = _t.World.Platform.Gyro;
        Assert.False(gyro.Enabled);
        Assert.Equal(new Vector3(0, 0, -1), gyro.Gravity);
    }
}
