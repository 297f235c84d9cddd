/*
 * Checks how the paint tools drive their compute kernels: dispatch size, bound textures,
 * parameters and their order, and the borrowing of result targets. Each test hands a tool an idle
 * kernel that records what it is given, paints on a fixture part, and then reads the record.
 * Painted pixels are not looked at here. The counters of the current render target pool show
 * whether every borrowed target comes back.
 */
using System.Numerics;
using Colvia.Engine;
using Colvia.Engine.Graphics;
using Colvia.PaintSystem;
using Colvia.Testing;
using QumoTools.TexturePaintSystem.Core;

namespace Colvia.Game.Tests.Paint;

public sealed class PaintPassTests : WorldTest
{
    /// <summary>
    /// Every tool with sizes that divide by 8, sizes one pixel over, and a single pixel. Group
    /// counts round up: 1000 / 8 is 125, while 1001 needs a 126th group for its last column.
    /// Rounding down would leave that column unpainted.
    /// </summary>
    public static TheoryData<string, int, int, int, int> DispatchTable()
    {
        var data = new TheoryData<string, int, int, int, int>();
        foreach (var tool in ToolFactory.All)
        {
            data.Add(tool, 1, 1, 1, 1);
            data.Add(tool, 1000, 600, 125, 75);
            data.Add(tool, 1001, 601, 126, 76);
        }

        // 700 / 8 is 87.5, so this row rounds up from the middle of a group.
        data.Add(nameof(BrushPaintModuleBySprite), 700, 700, 88, 88);
        return data;
    }

    public static TheoryData<string> Tools() => new(ToolFactory.All);

    [Theory]
    [MemberData(nameof(DispatchTable))]
    public void Kernel_0_is_dispatched_with_one_thread_per_pixel_in_8_by_8_groups(string tool, int width, int height, int groupsX, int groupsY)
    {
        var kernel = TestKernels.Idle();
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(2, 1), width, height);
        ToolFactory.Make(tool, kernel).Paint(part, new Vector4(0.1f, 0.1f, 0.5f, 0.5f));
        // One Paint call must be one dispatch, whatever the size of the part.
        Assert.Equal(1, kernel.DispatchCount);
        Assert.Equal(0, kernel.LastDispatchKernel);
        Assert.Equal((groupsX, groupsY, 1), kernel.LastDispatchGroups);
    }

    [Theory]
    [MemberData(nameof(Tools))]
    public void Every_pass_binds_the_paint_target_as_source_and_a_result_of_its_description(string tool)
    {
        var kernel = TestKernels.Idle();
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(2, 1), 40, 20);
        ToolFactory.Make(tool, kernel).Paint(part, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));

        Assert.Same(part.SourceRT, kernel.GetTexture(0, "Source"));
        var result = Assert.IsType<RenderTarget>(kernel.GetTexture(0, "Result"));
        // The kernel reads one target while it writes the other, so the two must be different
        // objects.
        Assert.NotSame(part.SourceRT, result);
        // An equal description lets the result stand in for the paint target pixel for pixel.
        Assert.Equal(part.SourceRT!.Descriptor, result.Descriptor);
        // A compute kernel can write to a target only if random write is enabled.
        Assert.True(result.EnableRandomWrite);
        Assert.True(result.IsCreated);
    }

    [Theory]
    [InlineData(nameof(BasicLinePaintModule), "Source,Result,TextureWidth,TextureHeight,PaintColor,BrushScale,PaintableBoundsSize,DragLine,TotalPaintLoop")]
    [InlineData(nameof(LinePaintModule), "Source,Result,TextureWidth,TextureHeight,PaintColor,BrushScale,PaintableBoundsSize,DragLine")]
    [InlineData(nameof(BrushPaintModuleBySprite), "Source,Result,BrushTexture,Width,Height,BrushTextureWidth,BrushTextureHeight,BrushScale,PrintSpacing,FirstPrintAt,BrushColor,PaintableBoundsSize,DragLine")]
    [InlineData(nameof(EraserPaintModule), "Source,Result,TextureWidth,TextureHeight,BrushScale,PaintableBoundsSize,DragLine")]
    [InlineData(nameof(ResetterPaintModule), "Source,Result,TextureWidth,TextureHeight")]
    public void Each_tool_sets_its_kernel_parameters_in_order(string tool, string names)
    {
        var kernel = TestKernels.Idle();
        // Placed away from the origin on purpose: the bounds size expected below is (2, 1) and
        // must not pick up the position.
        var part = PaintFixture.Part("part", new Vector2(5, 5), new Vector2(2, 1), 40, 20);
        var module = ToolFactory.Make(tool, kernel);
        module.SetBrushColor(new Color(0.1f, 0.2f, 0.3f, 0.4f));
        module.Paint(part, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));

        // Compares the full list in order, so a parameter that is added, missing or moved fails
        // the test.
        Assert.Equal(names.Split(','), kernel.ParameterLog);
        // The resetter takes neither a line nor a brush, so none of the values below are set for
        // it.
        if (tool == nameof(ResetterPaintModule))
        {
            return;
        }

        Assert.Equal(new Vector4(2, 1, 0, 0), kernel.GetVector("PaintableBoundsSize"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), kernel.GetVector("DragLine"));
        Assert.Equal(0.5f, kernel.GetFloat("BrushScale"));
        var (w, h) = tool == nameof(BrushPaintModuleBySprite) ? ("Width", "Height") : ("TextureWidth", "TextureHeight");
        Assert.Equal((40, 20), (kernel.GetInt(w), kernel.GetInt(h)));
        // The eraser was given a colour above too, but its parameter list has none to check.
        if (tool != nameof(EraserPaintModule))
        {
            var colour = tool == nameof(BrushPaintModuleBySprite) ? "BrushColor" : "PaintColor";
            Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), kernel.GetVector(colour));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f, 0.4f, 50)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.2f, 0)]
    [InlineData(0f, 0f, 0.005f, 0f, 1)]
    [InlineData(0f, 0f, 0f, 0.034f, 4)]
    public void The_package_line_steps_along_the_segment_every_hundredth_of_a_unit(float x, float y, float z, float w, int loops)
    {
        var kernel = TestKernels.Idle();
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(2, 1), 8, 8);
        ToolFactory.Make(nameof(BasicLinePaintModule), kernel).Paint(part, new Vector4(x, y, z, w));
        Assert.Equal(loops, kernel.GetInt("TotalPaintLoop"));
    }

    [Theory]
    [InlineData(nameof(BasicLinePaintModule))]
    [InlineData(nameof(BrushPaintModuleByRedChannel))]
    [InlineData(nameof(BrushPaintModuleBySprite))]
    [InlineData(nameof(EraserPaintModule))]
    public void A_pooled_result_is_taken_and_given_back_once_per_segment(string tool)
    {
        var pool = RenderTargetPool.Current;
        var part = PaintFixture.Part("part", Vector2.Zero, new Vector2(2, 1), 40, 20);
        var module = ToolFactory.Make(tool, TestKernels.Idle());
        // Taken after the part is built, so that the differences below come from painting alone.
        var (acquired, released) = (pool.AcquireCount, pool.ReleaseCount);
        for (var i = 0; i < 3; i++)
        {
            module.Paint(part, new Vector4(0.1f * i, 0.1f, 0.5f, 0.5f));
        }

        Assert.Equal((acquired + 3, released + 3), (pool.AcquireCount, pool.ReleaseCount));
        Assert.Equal(0, pool.InUse);
        // Three segments share one allocation, because a target given back is handed out again for
        // the next segment of the same size. This is a total and not a difference, so nothing else
        // in the test may allocate from the pool.
        Assert.Equal(1, pool.AllocationCount);
    }

    [Theory]
    [InlineData("full-colour texture", 1)]
    [InlineData("full-colour layer", 1)]
    [InlineData("coverage layer", 0)]
    public void Only_a_parts_first_reset_runs_the_kernel_unless_it_opened_unpainted(string opening, int dispatches)
    {
        var pool = RenderTargetPool.Current;
        // Left without Init, unlike a part from the fixture's Part method, because the way it is
        // opened is what the rows vary.
        var part = PaintFixture.Paintable<CustomPaintableObject>("part", Vector2.Zero, new Vector2(2, 1));
        var layer = opening == "coverage layer" ? new Texture(40, 20, TextureFormat.Alpha8) : PaintFixture.Solid(40, 20, new Color32(255, 255, 255, 255));
        if (opening == "full-colour texture")
        {
            part.Init(layer);
        }
        else
        {
            part.InitFromLayer(Sprite.Create(layer, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f)));
        }

        var kernel = TestKernels.Idle();
        var module = ToolFactory.Make(nameof(ResetterPaintModule), kernel);
        var (acquired, released) = (pool.AcquireCount, pool.ReleaseCount);
        // Resets three times with no paint in between: once the part is blank, further resets have
        // nothing to do and must skip the kernel.
        for (var i = 0; i < 3; i++)
        {
            module.Paint(part, Vector4.Zero);
        }

        Assert.Equal(dispatches, kernel.DispatchCount);
        // A skipped reset must not borrow a target either, so the pool counts move exactly with
        // the dispatches.
        Assert.Equal((acquired + dispatches, released + dispatches), (pool.AcquireCount, pool.ReleaseCount));
        Assert.Equal(0, pool.InUse);
    }

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_paintable_without_a_paint_target_is_refused_with_an_error(string tool)
    {
        var kernel = TestKernels.Idle();
        // Never initialised, so it has no paint target.
        var part = PaintFixture.Paintable<CustomPaintableObject>("bare", Vector2.Zero, Vector2.One);
        ToolFactory.Make(tool, kernel).Paint(part, Vector4.Zero);
        Assert.Equal(0, kernel.DispatchCount);
        Assert.Single(Errors);
        // The refusal has to come before a result target is borrowed; one error is reported and
        // the pool stays untouched.
        Assert.Equal(0, RenderTargetPool.Current.AcquireCount);
    }
}
