/*
 * Checks the path from anchors, pivots and offsets to screen pixels and on to the draw list.
 * Layout input is in reference units on a 1280 x 720 canvas with y growing upwards, while results
 * are in screen pixels with y growing downwards from the top. Most expected numbers therefore come
 * from scaling the layout first and then flipping y. GetScreenRect gives the resolved rectangle
 * directly, whereas the draw list is read after a step has filled it.
 */
namespace Lanternfield.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Taking the first two rows: 20 units up and 50 high puts the top edge at 720 - 20 - 50 = 650.
    /// At 1920 x 1080 the scale is 1.5, which gives 1080 - 30 - 75 = 975. With stretched anchors
    /// the size is a difference from the parent, so -40 leaves 20 units free on each side and a
    /// width of 1280 - 40 = 1240. In the last row the height gives 1080 / 720 = 1.5, and x is 2560
    /// - 15 - 90 = 2455.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[]> Cases => new()
    {
        // screen w, h, match, (anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y, pos.x, pos.y, size.x, size.y, pivot.x, pivot.y), expected (x, y, w, h)
        { 1280, 720, 0.5f, new float[] { 0, 0, 0, 0, 20, 20, 100, 50, 0, 0 }, new float[] { 20, 650, 100, 50 } },
        { 1920, 1080, 0.5f, new float[] { 0, 0, 0, 0, 20, 20, 100, 50, 0, 0 }, new float[] { 30, 975, 150, 75 } },
        { 1280, 720, 0.5f, new float[] { 1, 1, 1, 1, -10, -10, 60, 60, 1, 1 }, new float[] { 1210, 10, 60, 60 } },
        { 1920, 1080, 0.5f, new float[] { 1, 1, 1, 1, -10, -10, 60, 60, 1, 1 }, new float[] { 1815, 15, 90, 90 } },
        { 1280, 720, 0.5f, new float[] { 0, 0, 1, 1, 0, 0, -40, -40, 0.5f, 0.5f }, new float[] { 20, 20, 1240, 680 } },
        { 1920, 1080, 0.5f, new float[] { 0, 0, 1, 1, 0, 0, -40, -40, 0.5f, 0.5f }, new float[] { 30, 30, 1860, 1020 } },
        { 1280, 720, 0.5f, new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 0.5f, 0.5f }, new float[] { 540, 310, 200, 100 } },

        // A wider screen matched on height: scale 1.5, the right edge follows the screen.
        { 2560, 1080, 1f, new float[] { 1, 1, 1, 1, -10, -10, 60, 60, 1, 1 }, new float[] { 2455, 15, 90, 90 } },
    };

    /// <summary>
    /// The array v holds anchors, position, size and pivot in the order given above the cases. The
    /// rectangle is compared twice, as the transform reports it and as the image was drawn, so that
    /// layout and drawing can't drift apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_resolve_to_screen_pixels(int w, int h, float match, float[] v, float[] expected)
    {
        using var ui = new UIFixture(w, h);
        ui.Canvas.matchWidthOrHeight = match;
        var go = new GameObject("w");
        go.transform.SetParent(ui.Canvas.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(v[0], v[1]);
        rt.anchorMax = new Vector2(v[2], v[3]);
        rt.anchoredPosition = new Vector2(v[4], v[5]);
        rt.sizeDelta = new Vector2(v[6], v[7]);
        rt.pivot = new Vector2(v[8], v[9]);
        // The Image gives the object something to draw. Without it the draw list would have no
        // item and Single() would throw.
        go.AddComponent<Image>();
        ui.Run.Step();

        var want = new Rect(expected[0], expected[1], expected[2], expected[3]);
        Assert.Equal(want, rt.GetScreenRect());
        Assert.Equal(want, ui.Events.DrawList.Items.Single().Rect);
    }

    /// <summary>
    /// Offsets add up through the parents before scaling: the panel is inset by 20 and the label by
    /// a further 10, so 30 at scale 1 and 45 at scale 1.5. No frame is stepped, so the rectangle
    /// has to resolve when it is asked for.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 30, 30)]
    [InlineData(1920, 1080, 45, 45)]
    public void A_child_lays_out_inside_its_parent(int w, int h, float x, float y)
    {
        using var ui = new UIFixture(w, h);
        var panel = new GameObject("panel");
        panel.transform.SetParent(ui.Canvas.transform, false);
        var prt = panel.AddComponent<RectTransform>();
        prt.anchorMin = Vector2.Zero;
        prt.anchorMax = Vector2.One;
        prt.sizeDelta = new Vector2(-40, -40);
        var child = new GameObject("label");
        child.transform.SetParent(panel.transform, false);
        var crt = child.AddComponent<RectTransform>();
        crt.anchorMin = crt.anchorMax = new Vector2(0, 1);
        crt.pivot = new Vector2(0, 1);
        crt.anchoredPosition = new Vector2(10, -10);
        crt.sizeDelta = new Vector2(50, 20);

        // Width alone is enough for the scale because both screens have the same 16:9 shape as the
        // reference size.
        float s = w / 1280f;
        Assert.Equal(new Rect(x, y, 50 * s, 20 * s), crt.GetScreenRect());
    }

    [Fact]
    public void A_screen_point_places_a_widget_there()
    {
        using var ui = new UIFixture(1920, 1080);
        var go = ui.Box("floating", ui.Canvas, 0, 0, 40, 20);
        var rt = go.GetComponent<RectTransform>()!;
        // SetScreenPosition places the pivot. With the pivot in the middle, the given point and
        // the centre of the rectangle are the same.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.SetScreenPosition(new Vector2(600, 300));
        Assert.Equal(new Vector2(600, 300), rt.GetScreenRect().center);
    }

    /// <summary>
    /// The full bar covers screen pixels (100, 300) to (300, 400), since 720 - 320 - 100 = 300.
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter
    /// filled from the right starts at 100 + 150 = 250 and shows the sprite from 0.75 on.
    /// SpriteFraction counts y from the top, so the lower half starts at 0.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 300, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 300, 50, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 350, 200, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 300, 200, 50, 0, 0, 1, 0.5f)]
    public void A_filled_image_draws_its_share(FillMethod method, int origin, float amount, float x, float y, float w, float h, float fx, float fy, float fw, float fh)
    {
        using var ui = new UIFixture();
        var image = ui.Box("bar", ui.Canvas, 100, 320, 200, 100).AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        ui.Run.Step();
        var item = ui.Events.DrawList.Items.Single();
        Assert.Equal(new Rect(x, y, w, h), item.Rect);
        Assert.Equal(new Rect(fx, fy, fw, fh), item.SpriteFraction);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_and_GUI_labels_last()
    {
        using var ui = new UIFixture();
        // The Top canvas gets its image before the others do, so its place after them in the list
        // can't come from creation order.
        var top = ui.MakeCanvas("Top", order: 5);
        ui.Box("t", top, 0, 0, 10, 10).AddComponent<Image>();
        var a = ui.Box("a", ui.Canvas, 0, 0, 10, 10);
        a.AddComponent<Image>();
        var text = ui.Box("b", a.transform.GetComponent<RectTransform>()!, 0, 0, 10, 10).AddComponent<Text>();
        text.text = "hi";
        ui.Box("hidden", ui.Canvas, 0, 0, 10, 10).AddComponent<Image>().gameObject.SetActive(false);
        new GameObject("overlay").AddComponent<LabelOverlay>();
        ui.Run.Step();

        // GUI labels have no Source, so they are named by their text instead. The inactive image
        // must leave no entry at all.
        var names = ui.Events.DrawList.Items.Select(i => i.Source?.name ?? "label:" + i.Text).ToArray();
        Assert.Equal(new[] { "a", "b", "t", "label:16.7 ms" }, names);
        Assert.Equal(2f, ui.Events.DrawList.Items[^1].PixelScale); // 16 px over an 8 px font line: scale 2
    }

    private sealed class LabelOverlay : Behaviour
    {
        protected override void OnGUI() => GUI.Label(new Rect(0, 0, 400, 16), "16.7 ms", new GUIStyle { fontSize = 16 });
    }
}
