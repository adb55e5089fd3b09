using Kavsak.Engine.Core;
using Kavsak.Engine.Maths;
using Kavsak.Game.Vehicles;
using Kavsak.Kits.Vehicles;

namespace Kavsak.Game.Tests.Vehicles
{
    /// <summary>Taking a traffic car over: its own driver is stopped and thrown out, once.</summary>
    public class TakeoverTests
    {
        private sealed class FakeCitizens : MonoBehaviour, ICarDriverEjector
        {
            /// <summary>
            /// Counts the calls alone; nobody is really thrown out, so the tests can tell one
            /// ejection from two.
            /// </summary>
            public int ejected;
            public void EjectDriver(V_CarControl car) => ejected++;
        }

        [Fact]
        public void Only_the_first_takeover_of_a_traffic_car_stops_its_driver_and_throws_him_out()
        {
            var host = CarRig.Ground();
            var citizens = new GameObject("CitizenSystem").AddComponent<FakeCitizens>();
            var lane = new GameObject("Traffic Lane");
            var car = CarRig.Car("CarSedan", new Vector3(0f, 1f, 0f));
            // The car hangs under the lane and keeps its world position, so that the missing
            // parent after the press proves the takeover detached it.
            car.transform.SetParent(lane.transform, true);
            var ai = car.gameObject.AddComponent<FakeTrafficDriver>();
            car.GetComponent<CarPhysics>().enabled = false; // the traffic drives it its own way
            host.RunSeconds(1.2f);
            var user = CarRig.Player(CarRig.BesideDoor(car), 90f);
            host.RunSeconds(0.2f);
            // The driver has to be ticking beforehand, or finding it still later would prove
            // nothing.
            Assert.True(ai.ticks > 0);

            CarRig.Press("E");
            host.Step();
            Assert.False(ai.enabled);
            Assert.False(ai.IsInvoking());
            Assert.Null(car.transform.parent);
            Assert.True(car.GetComponent<CarPhysics>().enabled && car.GetComponent<CarPhysics>().isCarStolen);
            Assert.Equal(1, citizens.ejected);
            Assert.True(user.isUseCar, "a stolen car");
            // Taken right after the takeover and compared once boarding is over: an unchanged
            // count shows that the stopped driver did not tick again in between.
            int ticks = ai.ticks;
            Assert.True(host.RunUntil(() => user.driving, 5f));
            Assert.Equal(ticks, ai.ticks);

            CarRig.LeaveAndWait(host, user);
            // The player is put back at the door, facing as before, so the second press meets the
            // same car under the same conditions.
            user.transform.position = CarRig.BesideDoor(car);
            user.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            host.RunSeconds(0.2f);
            CarRig.Press("E");
            Assert.True(host.RunUntil(() => user.driving, 5f));
            Assert.Equal(1, citizens.ejected);
        }

        [Fact]
        public void A_car_placed_in_the_street_throws_nobody_out()
        {
            var host = CarRig.Ground();
            var citizens = new GameObject("CitizenSystem").AddComponent<FakeCitizens>();
            var car = CarRig.Car("CarSedan", new Vector3(0f, 1f, 0f));
            host.RunSeconds(1.2f);
            var user = CarRig.Player(CarRig.BesideDoor(car), 90f);
            host.RunSeconds(0.2f);
            CarRig.Press("E");
            Assert.True(host.RunUntil(() => user.driving, 5f));
            Assert.Equal(0, citizens.ejected);
            Assert.False(user.isUseCar, "a car of the street is not stolen");
        }
    }
}
