/*
 * Drives the HSV colour picker on a headless canvas. Colours assigned from code are read back as
 * hue, saturation and value, then one scripted tap on the square has to change the colour and
 * reach the listener.
 */
using Kavsak.Engine.Devices;
using Kavsak.Engine.Maths;
using Kavsak.Engine.UI;
using Kavsak.Kits.ColorPicker;

namespace Kavsak.Kits.Tests.ColorPicker
{
    public class HsvColorPickerTests
    {
        [Fact]
        public void Picker_offers_its_colour_and_reports_drags()
        {
            var (host, canvas) = WidgetCanvas.Make();
            var rt = (RectTransform)RectTransform.NewObject("Picker", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 240);
            var picker = rt.gameObject.AddComponent<HsvColorPicker>();
            picker.color = Color.red;
            Assert.Equal(new Vector3(0, 1, 1), picker.hsv);
            // White has zero saturation and no hue of its own, so the tap below gives red only if
            // the hue is still 0 after this.
            picker.color = Color.white;
            Assert.Equal(0f, picker.hsv.y);
            Color? heard = null;
            picker.onColorChanged.AddListener(c => heard = c);
            host.Step();
            // a tap at the square's top-right corner: full saturation and value of the current hue (red)
            var sq = picker.svSquare.rectTransform.GetScreenRect();
            // Half a pixel in from the corner keeps the tap inside the rectangle.
            host.World.Input.scriptedTaps.Enqueue(new Vector2(sq.xMax - 0.5f, sq.yMax - 0.5f));
            host.Step();
            Assert.NotNull(heard);
            Assert.True(picker.color.r > 0.95f && picker.color.g < 0.05f && picker.color.b < 0.05f, picker.color.ToString());
            Assert.NotNull(picker.hueBar.texture);
        }
    }
}
