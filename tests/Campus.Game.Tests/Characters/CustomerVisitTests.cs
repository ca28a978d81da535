/*
 * Runs customers on map 1 through the real game loop and checks the rooms they pick and the sums
 * they pay. Both tests begin with Start, which edits the save, writes it, drops the data manager
 * and starts the map, so world setup belongs before SaveGame. The first test then calls
 * GetBusinessRoom directly and reads its effect from WillEnterRoleNum. The second lets the spawner
 * bring customers and collects their payments from the money, diamond and show-UI events. Start
 * sets _gm, so nothing may use it earlier.
 */
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>Customers on the real map 1: which room kind they choose, what a visit pays, and that they leave.</summary>
public sealed class CustomerVisitTests : ShellTestBase
{
    GameManager _gm = null!;

    /// <summary>
    /// Raises the room and its items to level 1 at least; a level that is already higher stays, so
    /// the call can be made on a room the save has built.
    /// </summary>
    static void BuildRoom(RoomData r)
    {
        r.isBuilt = 1;
        r.Lv = Math.Max(1, r.Lv);
        foreach (var i in r.items) i.Lv = Math.Max(1, i.Lv);
    }

    void Start(int hour, bool shop)
    {
        // Each load flag answers true from the first check, so start-up does not depend on the
        // loading behind it.
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        var m = data.GetData().maps.First(x => x.id == 1);
        m.offLineHour = hour;
        var canteen = m.buildings.First(b => b.id == (int)BuildingID.Canteen);
        BuildRoom(canteen.rooms[0]);
        // A room without a worker is no candidate for customers, so the chef is as necessary here
        // as the built room.
        canteen.workers.Add((int)RoleID.ChuShi);
        if (shop)
        {
            var s = m.buildings.First(b => b.id == (int)BuildingID.Shop);
            s.isBuilt = 1;
            s.lv = Math.Max(1, s.lv);
            BuildRoom(s.rooms[0]);
            s.workers.Add((int)RoleID.ShouYinYuan);
        }
        Assert.True(data.SaveGame());
        // From here on the local data and m belong to the dropped manager. Tests must ask
        // GameDataManager.instance again, or they would change a copy the running map does not
        // use.
        GameDataManager.ResetForTests();
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 900));
    }

    [Fact]
    public void Each_new_customer_takes_the_open_staffed_room_with_the_most_room_and_the_canteen_when_there_is_none()
    {
        Start(12, shop: true);   // the canteen (11-14) and the shop (12-17) are open
        var c = Spawner.GetInstance()!.CreateCustomer()!;
        var canteen = _gm.GetRoomsByRoomId(RoomID.CanteenRoom)[0];
        var shop = _gm.GetRoomsByRoomId(RoomID.ShopRoom)[0];
        // The counts are read after CreateCustomer, so they already include any place taken while
        // the customer was made, and the checks below compare differences instead of fixed
        // numbers.
        int canteenBefore = canteen.WillEnterRoleNum, shopBefore = shop.WillEnterRoleNum;
        // Equal room: the first kind in order; each pick makes its room fuller for the next one.
        Assert.Equal(RoomID.CanteenRoom, c.GetBusinessRoom());
        Assert.Equal(canteenBefore + 1, canteen.WillEnterRoleNum);
        Assert.Equal(RoomID.ShopRoom, c.GetBusinessRoom());
        Assert.Equal(shopBefore + 1, shop.WillEnterRoleNum);

        // Nobody works in the shop any more, and at 15 the canteen is closed: no candidate.
        GameDataManager.instance.GetBuildingData((int)BuildingID.Shop, 0).workers.Clear();
        // At 15 the shop is still within its 12-17 hours, so only the missing worker rules it out,
        // while the canteen falls out by the hour alone.
        Assert.True(Host.RunUntil(() => TimeManager.GetInstance().GetCurrentHour() == 15, 60 * 60 * 30));
        // Read afresh, because customers may have come and gone while the clock ran.
        int waiting = canteen.WillEnterRoleNum;
        // With no candidate the canteen is only a fallback answer: the customer is not counted as
        // on its way, so WillEnterRoleNum must stay as it was.
        Assert.Equal(RoomID.CanteenRoom, c.GetBusinessRoom());
        Assert.Equal(waiting, canteen.WillEnterRoleNum);
    }

    [Fact]
    public void A_use_pays_the_rooms_earn_with_the_kinds_bonus_once_in_money_or_diamonds_and_the_customer_leaves()
    {
        Start(11, shop: false);
        var data = GameDataManager.instance;
        // A canteen kind (1.5 in the canteen) and a diamond kind, nothing else.
        var kinds = CustomerManager.instance.Configs;
        // The kinds are looked up by their properties, so the test holds when the ids in the
        // configuration change.
        int canteenKind = kinds.First(k => k.addType == (int)CustomerAddType.ByBuildingIdAddMoney && k.building.Contains((int)BuildingID.Canteen)).id;
        int diamondKind = kinds.First(k => k.addType == (int)CustomerAddType.AddDiamond).id;
        var unlocked = data.GetData().customerUnLockList;
        // The wait has to come before Clear: kinds unlocked by the map start afterwards would join
        // the two chosen ones and break the check on who paid.
        Assert.True(Host.RunUntil(() => unlocked.Contains(CustomerManager.FallbackKind), 60 * 30), "the map start unlocks the first kinds");
        unlocked.Clear();
        unlocked.AddRange([canteenKind, diamondKind]);

        // NaN means "no change seen since the last payment". It equals no amount, so a payment
        // fails if it is shown before the wallet moved, or shown twice for one change.
        double money = data.GetMoney(), moneyStep = double.NaN;
        float diamonds = data.GetDiamond(), diamondStep = float.NaN;
        var paid = new List<(Customer who, bool diamond, float amount, float expected)>();
        var subs = new List<IRelease>
        {
            EventManager.OnMoneyChanged.Subscribe(() => { moneyStep = data.GetMoney() - money; money = data.GetMoney(); }),
            EventManager.OnDiamondChanged.Subscribe(() => { diamondStep = data.GetDiamond() - diamonds; diamonds = data.GetDiamond(); }),
            EventManager.OnShowObjUI.Subscribe((node, p) =>
            {
                if (node.GetComponent<Customer>() is not { } c) return;
                uint target = c.TargetUid;
                // Target and bonus are read while the payment is shown, because the customer may
                // have another target by the time the list is checked.
                float bonus = CustomerManager.instance.GetAdditionByType(c.CustomerId, (int)Global.GetBuildingID(target));
                if (p is MoneyNumParameter m)
                {
                    // A room earn of 10 with a bonus of 1.5 is expected as 15.
                    paid.Add((c, false, m._value, RE.RE_StudentRoutine.UseEarn(target) * bonus));
                    Assert.Equal(m._value, moneyStep, 3);   // the wallet moved by the amount shown, once
                    moneyStep = double.NaN;
                }
                else if (p is DiamondNumParameter d)
                {
                    // Diamonds are expected as the kind's own value, asked for with building 0;
                    // the earn of the room plays no part.
                    paid.Add((c, true, d._value, CustomerManager.instance.GetAdditionByType(c.CustomerId, 0)));
                    Assert.Equal(d._value, diamondStep, 3);
                    diamondStep = float.NaN;
                }
            }),
        };
        var seen = new HashSet<Customer>();
        // The list keeps its reference to a customer after the engine has destroyed it, so a payer
        // that no longer exists is one that has left.
        bool LeftAfterPaying() => paid.Any(x => !Component.Exists(x.who));
        // The run goes on until there are eight payments, one of them in diamonds, and one payer
        // is gone. The set of seen customers serves only the failure message.
        Assert.True(Host.RunUntil(() =>
        {
            foreach (var r in _gm.RoleDic.GetValueOrDefault(RoleID.Customer) ?? new()) if (r is Customer c) seen.Add(c);
            return paid.Count >= 8 && paid.Any(x => x.diamond) && LeftAfterPaying();
        }, 60 * 60 * 30), $"{seen.Count} customers, {paid.Count} payments");
        foreach (var s in subs) s.Release();

        Assert.All(paid, x => Assert.Equal(x.expected, x.amount, 3));
        Assert.All(paid, x => Assert.Contains(x.who.CustomerId, new[] { canteenKind, diamondKind }));
        // Only the canteen was built and staffed by Start, so it is the one room a payer may have
        // had as its target.
        Assert.All(paid, x => Assert.Equal(RoomID.CanteenRoom, x.who.TargetRoomId));
        // The canteen kind earns its bonus on every use; the diamond kind pays money times its value on the others.
        Assert.Contains(paid, x => !x.diamond && x.who.CustomerId == canteenKind && x.amount > 0);
        Assert.DoesNotContain(paid, x => x.diamond && x.who.CustomerId == canteenKind);
        // Three paying uses in a canteen visit at most.
        Assert.All(paid.GroupBy(x => x.who), g => Assert.InRange(g.Count(), 1, 3));
    }
}
