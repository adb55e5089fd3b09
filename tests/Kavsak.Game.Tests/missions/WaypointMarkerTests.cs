using Kavsak.Engine.Core;
using Kavsak.Engine.Hosting;
using Kavsak.Engine.Maths;
using Kavsak.Game.Missions;
using static Kavsak.Game.Tests.Missions.MissionFixtures;

namespace Kavsak.Game.Tests.Missions
{
    public class WaypointMarkerTests
    {
        private static Vector2 PlaceTarget(GameHost host, Vector3 at, out WaypointMarker marker)
        {
            marker = Get<WaypointMarker>("Target");
            marker.transform.position = at;
            host.Step();
            return marker.indicator.rectTransform.GetScreenRect().center;
        }

        [Theory]
        [InlineData(0f, 0f, 20f, 640f, 360f)]       // straight ahead: the centre of the 1280x720 screen
        [InlineData(500f, 0f, 20f, 1250f, 360f)]    // far right: inset by half the 60 px width
        [InlineData(-500f, 0f, 20f, 30f, 360f)]     // far left
        [InlineData(0f, 500f, 20f, 640f, 700f)]     // far up: inset by half the 40 px height
        [InlineData(-3f, 0f, -20f, 30f, 360f)]      // behind, a little to the left: pinned to the left edge
        [InlineData(3f, 0f, -20f, 1250f, 360f)]     // behind, a little to the right: pinned to the right edge
        public void IndicatorStaysInsideTheScreen(float x, float y, float z, float sx, float sy)
        {
            using var run = Load("Marker");
            var host = run.Host;
            var at = PlaceTarget(host, new Vector3(x, y, z), out _);
            Assert.InRange(at.x, sx - 0.5f, sx + 0.5f);
            Assert.InRange(at.y, sy - 0.5f, sy + 0.5f);
        }

        [Fact]
        public void Distance_drops_the_fraction()
        {
            using var run = Load("Marker");
            var host = run.Host;
            PlaceTarget(host, new Vector3(0f, 0f, 37.9f), out var marker);
            Assert.Equal("37m", marker.MeterText);
        }

        [Fact]
        public void Indicator_follows_the_marker_object()
        {
            using var run = Load("Marker");
            var host = run.Host;
            var marker = Get<WaypointMarker>("Target");
            var indicator = marker.indicator.gameObject;
            Assert.True(indicator.activeInHierarchy);
            marker.gameObject.SetActive(false);
            Assert.False(indicator.activeSelf);
            marker.gameObject.SetActive(true);
            Assert.True(indicator.activeSelf);
            EngineObject.Destroy(marker.gameObject);
            host.Step();
            host.Step();
            Assert.False(indicator);
        }
    }
}
