/*
 * Checks where rectangles end up on screen: anchors and canvas scale, transform changes, layout
 * groups, and text fitted to a box. Each test places objects with UiFixture and compares
 * GetScreenRect, in pixels with y growing upwards, or the unscaled rect with sums worked out by
 * hand. Apart from the scaling test, they use the fixture's 1280x720 screen, where one interface
 * unit is one pixel.
 */
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;

namespace Kavsak.Engine.Tests.UI
{
    public class LayoutTests
    {
        [Theory]
        // width, height: the reference 1280x720 is scale 1; twice as big is scale 2; 1920x1080 is 1.5
        [InlineData(1280, 720, 1f)]
        [InlineData(2560, 1440, 2f)]
        [InlineData(1920, 1080, 1.5f)]
        public void AnchorsFollowTheScreenAtAnySize(int w, int h, float scale)
        {
            var ui = new UiFixture(w, h);
            // All three sizes are 16:9, so width and height give the same factor: 1920 / 1280 =
            // 1080 / 720 = 1.5.
            Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
            // top-right corner, 20 units in, 100x50
            var corner = UiFixture.Rect("Corner", ui.Canvas.transform, Vector2.one, Vector2.one, new Vector2(100, 50), new Vector2(-20, -20));
            // anchoredPosition places the pivot, so with the pivot in the top-right corner the -20
            // offsets become the margin itself. At scale 1.5 the right edge is 1920 - 30 = 1890.
            corner.pivot = Vector2.one;
            var r = corner.GetScreenRect();
            Assert.Equal(w - 20 * scale, r.xMax, 2);
            Assert.Equal(h - 20 * scale, r.yMax, 2);
            Assert.Equal(100 * scale, r.width, 2);
            // a stretched bar keeps 10 units from each side
            var bar = UiFixture.Rect("Bar", ui.Canvas.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-20, 40), new Vector2(0, 30));
            var b = bar.GetScreenRect();
            // With anchors at 0 and 1 the size is added to the parent's width, so -20 leaves 10
            // units on each side. Vertically the centre is at 30 and the height 40, which puts the
            // lower edge at 10.
            Assert.Equal(10 * scale, b.xMin, 2);
            Assert.Equal(w - 10 * scale, b.xMax, 2);
            Assert.Equal(10 * scale, b.yMin, 2);
            // world positions are interface units from the bottom-left corner
            Assert.Equal(w / scale - 20, corner.position.x, 2);
        }

        [Fact]
        public void Moving_the_transform_moves_the_anchored_position_and_rotation_turns_the_rect()
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Wheel", new Vector2(200, 100), Vector2.zero);
            // Writes through the plain transform; the anchored position must follow by the same 30
            // units.
            rt.localPosition = new Vector3(rt.localPosition.x + 30, rt.localPosition.y, 0);
            Assert.Equal(new Vector2(30, 0), rt.anchoredPosition);
            rt.localRotation = Quaternion.Euler(0, 0, 90);
            // A quarter turn swaps the sides of the enclosing screen rectangle: 200 by 100 becomes
            // 100 by 200.
            var r = rt.GetScreenRect();
            Assert.Equal(100f, r.width, 2);
            Assert.Equal(200f, r.height, 2);
            // The centre is now (670, 360). A point 90 above it is within the half length of 100,
            // one 90 to the right is outside the half width of 50, so the hit test has to use the
            // turned shape.
            Assert.True(rt.ContainsScreenPoint(new Vector2(640 + 30, 360 + 90)));
            Assert.False(rt.ContainsScreenPoint(new Vector2(640 + 30 + 90, 360)));
        }

        [Fact]
        public void Vertical_group_stacks_children_and_fitter_sizes_the_content()
        {
            var ui = new UiFixture();
            var list = UiFixture.Rect("List", ui.Canvas.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, 0), Vector2.zero);
            // The top pivot pins the upper edge to the top of the screen, so the list grows
            // downwards as the fitter raises its height from 0.
            list.pivot = new Vector2(0.5f, 1);
            var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
            g.padding = new RectOffset(10, 10, 5, 5);
            g.spacing = 4;
            g.childControlWidth = true;
            g.childForceExpandHeight = false;
            list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var a = ui.Centered("A", new Vector2(50, 40), Vector2.zero, list);
            var b = ui.Centered("B", new Vector2(50, 60), Vector2.zero, list);
            ui.Host.Step();
            // Top padding, A, spacing, B and bottom padding: 114 units.
            Assert.Equal(5 + 40 + 4 + 60 + 5, list.rect.height, 2);
            // The group controls the width, so the child's own 50 gives way to 300 less 10 of
            // padding on each side.
            Assert.Equal(280f, a.rect.width, 2);
            var ra = a.GetScreenRect(); var rb = b.GetScreenRect();
            Assert.Equal(720 - 5, ra.yMax, 2);
            Assert.Equal(ra.yMin - 4, rb.yMax, 2);
            Assert.Equal(640 - 150 + 10, rb.xMin, 2);
        }

        [Fact]
        public void Grid_fills_rows_by_the_column_count()
        {
            var ui = new UiFixture();
            var grid = ui.Centered("Grid", new Vector2(400, 400), Vector2.zero);
            var g = grid.gameObject.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(50, 50); g.spacing = new Vector2(10, 10);
            // A width of 400 has room for six cells of 50 with gaps of 10, so the break after
            // three comes from the constraint alone.
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 3;
            var cells = new RectTransform[5];
            for (int i = 0; i < 5; i++) cells[i] = ui.Centered("C" + i, new Vector2(1, 1), Vector2.zero, grid);
            ui.Host.Step();
            var top = grid.GetScreenRect().yMax; var left = grid.GetScreenRect().xMin;
            // The third cell starts two steps of 50 + 10 from the left. The fourth opens the
            // second row, one such step down.
            Assert.Equal(left + 120, cells[2].GetScreenRect().xMin, 2);
            Assert.Equal(left, cells[3].GetScreenRect().xMin, 2);
            Assert.Equal(top - 60, cells[3].GetScreenRect().yMax, 2);
            // The cells were created 1 by 1; the grid overrides their size.
            Assert.Equal(new Vector2(50, 50), cells[4].rect.size);
        }

        [Fact]
        public void Text_wraps_best_fits_and_truncates()
        {
            var ui = new UiFixture();
            var rt = ui.Centered("Label", new Vector2(100, 60), Vector2.zero);
            var t = rt.gameObject.AddComponent<Text>();
            t.fontSize = 20;
            t.text = "bir iki üç dört beş altı yedi";
            t.verticalOverflow = VerticalWrapMode.Overflow;
            // Vertical overflow shows how many lines wrapping needs at size 20, before truncation
            // cuts them to the two that fit in 60 units.
            Assert.True(t.Layout().lines.Count >= 3);
            t.verticalOverflow = VerticalWrapMode.Truncate;
            var wrapped = t.Layout();
            Assert.Equal(2, wrapped.lines.Count);
            foreach (var l in wrapped.lines) Assert.True(l.width <= 100.01f, "line wider than the box: " + l.width);
            Assert.True(wrapped.height <= 60.5f, "truncated lines must fit the box");
            t.resizeTextForBestFit = true; t.resizeTextMinSize = 6; t.resizeTextMaxSize = 40;
            var fit = t.Layout();
            // The upper bound of 40 is above the set size, so ending below 20 shows that the size
            // was chosen to fit the box and not simply taken from fontSize or the maximum.
            Assert.True(fit.fontSize < 20 && fit.fontSize >= 6, "best fit size " + fit.fontSize + " lines " + fit.lines.Count + " h " + fit.height);
            // Spaces are removed before comparing, so this checks only that the first line starts
            // with the first two words.
            Assert.Equal("biriki", string.Concat(fit.lines[0].runs[0].text.Split(' ')).Substring(0, 6));
            // Best fit goes off so that it cannot shrink the text; without wrapping the sentence
            // stays on one line, wider than the box.
            t.resizeTextForBestFit = false; t.horizontalOverflow = HorizontalWrapMode.Overflow;
            Assert.Single(t.Layout().lines);
        }
    }
}
