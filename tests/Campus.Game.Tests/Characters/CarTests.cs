using System.Numerics;
using Campus.Engine;
using Objects;

namespace Campus.Game.Tests.Characters;

/// <summary>Cars on map 1: the way in to a free park place, the wait, the way out with its reversing, the parking income.</summary>
public class CarTests : CampusTestBase
{
    readonly GameManager _gm;
    readonly Spawner _spawner;

    public CarTests()
    {
        RandomSource.Seed(7);
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        _gm = LoadMap1();
        _spawner = Spawner.GetInstance()!;
        // No arrivals of its own: the test sends the cars.
        _spawner.spawnerInterval = float.MaxValue;
    }

    bool Parked(Car c) => c.State == Car.CarState.Stop && c.stopPositionTarget != null
                          && Vector3.Distance(c.transform.position, c.stopPositionTarget.position) < 0.01f;

    [Fact]
    public void Every_car_parks_in_its_own_free_place_facing_the_car_park()
    {
        Assert.Equal(4, _spawner.parkPlace.Count);
        var cars = new List<Car>();
        for (int i = 0; i < _spawner.parkPlace.Count; i++)
        {
            Assert.True(_spawner.CarDue(0));
            cars.Add(_spawner.CreateCar()!);
        }
        Assert.Equal(_spawner.parkPlace.Count, cars.Select(c => c.stopPositionTarget).Distinct().Count());
        Assert.Empty(_spawner.FreeParkPlaces());
        Assert.False(_spawner.CarDue(0));          // every place is taken: the customer walks
        Assert.Null(_spawner.CreateCar());

        Assert.True(Host.RunUntil(() => cars.All(Parked), 3000), "cars did not all park");
        // Their customers stay out as long as this test wants.
        foreach (var c in Customers()) c.sceneObject.SetActive(false);
        Host.Step(40);   // the settling turn of half a second
        var carPark = _gm.GetRoomsByType(RoomType.TingCheChang)[0].transform.position;
        foreach (var c in cars)
        {
            Assert.True(c.IsHaveCustomer == false, "the customer got out");
            Assert.False(c.Run);
            var place = c.stopPositionTarget!;
            Assert.True(Car.AngleBetween(c.transform.forward, place.forward) < 1f, "faces along its place");
            // The car park lies ahead of the car.
            Assert.True(Vector3.Dot(carPark - c.transform.position, c.transform.forward) > 0f);
        }
        // Parked cars wait as long as the visit takes.
        Host.Step(600);
        Assert.All(cars, c => Assert.True(Parked(c)));
    }

    [Fact]
    public void A_leaving_car_backs_out_swings_round_and_is_pooled_at_its_start()
    {
        var car = _spawner.CreateCar()!;
        var start = car.startPositionTarget!;
        Assert.True(Host.RunUntil(() => Parked(car), 3000));
        Host.Step(40);
        car.IsHaveCustomer = true;   // the customer is back
        Host.Step();
        Assert.Equal(Car.CarState.Out, car.State);
        Assert.True(Host.RunUntil(() => car.IsReversing, 30), "backs out of its place");
        Assert.Equal(Car.ReverseSpeed, car.maxSpeed);
        bool swung = Host.RunUntil(() => !car.IsReversing, 600);
        Assert.True(swung, "swings round at the bend");
        Assert.Equal(Car.DriveSpeed, car.maxSpeed);
        // Turned onto the lane eastward, 5 short of the bend below its place.
        Assert.True(Car.AngleBetween(car.transform.forward, Vector3.UnitX) < 1f);
        Assert.True(Host.RunUntil(() => !car.sceneObject.activeSelf, 3000), "back at the start and pooled");
        Assert.Empty(_spawner.Cars);
        Assert.Null(car.stopPositionTarget);
        Assert.True(Vector3.Distance(start.position, car.transform.position) < 2f);
        // The pooled car goes again.
        Assert.Same(car, _spawner.CreateCar());
    }

    [Fact]
    public void Leaving_pays_the_first_built_car_parks_earn_and_nothing_without_one()
    {
        var data = GameDataManager.instance;
        var shown = new List<(SceneObject obj, float amount)>();
        using var _ = new Releaser(EventManager.OnShowObjUI.Subscribe((o, p) => { if (p is MoneyNumParameter m) shown.Add((o, m._value)); }));
        Assert.Null(Car.ParkingIncome());           // map 1 starts without its car park
        var first = LeaveOnce();
        Host.Step(120);
        Assert.DoesNotContain(shown, s => s.obj == first.sceneObject);

        var room = _gm.GetRoomsByType(RoomType.TingCheChang)[0];
        var rec = data.GetRoomData(room.Uid)!;
        rec.isBuilt = 1;
        rec.Lv = 1;
        rec.items[0].Lv = 1;   // one bay bought
        room.IsBuilt = true;
        float earn = data.GetRoomEarn(rec) * Global.MoneyAddition(rec.id, BuildingID.Default);
        Assert.True(earn > 0f);
        Assert.Equal(earn, Car.ParkingIncome());
        double before = data.GetMoney();
        var car = LeaveOnce();
        Host.Step(120);   // the coins land
        var paid = Assert.Single(shown, s => s.obj == car.sceneObject);
        Assert.Equal(earn, paid.amount);
        Assert.True(data.GetMoney() >= before + earn - 0.001);
    }

    sealed class Releaser(IRelease r) : IDisposable
    {
        public void Dispose() => r.Release();
    }

    Car LeaveOnce()
    {
        var car = _spawner.CreateCar()!;
        Assert.True(Host.RunUntil(() => Parked(car), 3000));
        car.IsHaveCustomer = true;
        Host.Step();
        Assert.Equal(Car.CarState.Out, car.State);
        return car;
    }

    [Fact]
    public void The_customer_gets_out_beside_the_parked_car_and_the_car_leaves_once_it_is_back()
    {
        var car = _spawner.CreateCar()!;
        Assert.True(Host.RunUntil(() => car.State == Car.CarState.Stop, 3000));
        var customer = Customers().Single(c => c.DriverCar == car);
        Assert.True(customer.IsInSchool);
        Assert.False(car.IsHaveCustomer);
        Assert.True(Vector3.Distance(customer.transform.position, car.stopPositionTarget!.position) < 1.5f);
        // With no business room built the visit ends at once and the customer walks back to its car.
        Assert.True(Host.RunUntil(() => car.State == Car.CarState.Out, 60 * 60), "the customer never came back: " + customer.DoThingName() + " at " + customer.transform.position);
        Assert.False(Exists(customer));
    }

    static bool Exists(Component c) => Component.Exists(c) && c.sceneObject.activeInHierarchy;

    List<Customer> Customers() => _spawner.GetComponentsInChildren<Customer>(true).ToList();

    // facing, way ahead (degrees of yaw), backs up
    [Theory]
    [InlineData(0f, 180f, true)]
    [InlineData(0f, 161f, true)]
    [InlineData(0f, 160f, false)]
    [InlineData(90f, -90f, true)]
    [InlineData(0f, 90f, false)]
    [InlineData(0f, 0f, false)]
    public void A_car_backs_up_only_when_the_way_turns_more_than_160_degrees(float facing, float ahead, bool reverses)
        => Assert.Equal(reverses, Car.StartsReversing(Yaw(facing), Yaw(ahead)));

    // stretch before the node, stretch after it, the reversing car swings round there
    [Theory]
    [InlineData(180f, 90f, true)]     // backed out southward, the lane runs east
    [InlineData(180f, 180f, false)]   // straight on: keeps backing
    [InlineData(180f, 180.5f, false)] // a bend of half a degree is straight on
    [InlineData(0f, 160f, true)]
    [InlineData(0f, 170f, false)]     // still doubling back
    public void A_reversing_car_swings_round_at_a_bend_of_at_most_160_degrees(float before, float after, bool swings)
        => Assert.Equal(swings, Car.EndsReversing(Yaw(before), Yaw(after)));

    static Vector3 Yaw(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }
}
