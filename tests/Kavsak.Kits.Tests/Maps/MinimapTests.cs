/*
 * Checks that the minimap measures positions from its current target, by placing a car 30 units
 * from a walker and switching the target from one to the other.
 */
using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Engine.Rendering;
using Kavsak.Engine.UI;
using Kavsak.Kits.Maps;

namespace Kavsak.Kits.Tests.Maps
{
    public class MinimapTests
    {
        [Fact]
        public void Minimap_follows_the_target_it_is_switched_to()
        {
            var (host, canvas) = WidgetCanvas.Make();
            var walker = new GameObject("Walker");
            var car = new GameObject("Car");
            car.transform.position = new Vector3(30, 0, 0);
            var block = new GameObject("Block");
            block.AddComponent<MeshRenderer>();
            block.transform.position = new Vector3(30, 0, 10);
            block.transform.localScale = new Vector3(4, 2, 4);
            car.AddComponent<MinimapIcon>();
            var rt = (RectTransform)RectTransform.NewObject("Map", canvas.transform).transform;
            rt.sizeDelta = new Vector2(200, 200);
            var map = rt.gameObject.AddComponent<Minimap>();
            map.worldRadius = 50;
            map.SetTarget(walker.transform);
            host.Step();
            // The map is 200 wide, so 100 map units cover the radius of 50, which is 2 per world
            // unit: 30 * 2 = 60.
            Assert.Equal(new Vector2(60, 0), map.WorldToMap(car.transform.position));
            map.SetTarget(car.transform);
            host.Step();
            Assert.Equal("Car", map.targetName);
            // The car has not moved; its offset is zero because the map is now centred on it.
            Assert.Equal(Vector2.zero, map.WorldToMap(car.transform.position));
            Assert.NotNull(map.mapTexture);
        }
    }
}
