using Campus.Engine;

/// <summary>
/// The customer kinds: which are unlocked by the player's progress (kept in the save's unlock list and
/// counters), the weighted choice of the next visitor's kind, and what a visit of each kind pays extra.
/// </summary>
public sealed class CustomerManager : SingletonBase<CustomerManager>
{
    /// <summary>The kind the spawner gets when no unlocked kind can be chosen.</summary>
    public const int FallbackKind = 1;

    List<CustomerConfig> _customerConfigs = new();

    protected override void Init() => _customerConfigs = new List<CustomerConfig>(GameConfigManager.instance.CustomerConfigs);

    public IReadOnlyList<CustomerConfig> Configs => _customerConfigs;

    CustomerConfig? RowOf(int kind)
    {
        foreach (var c in _customerConfigs) if (c.id == kind) return c;
        return null;
    }

    // ---- unlocking ----

    /// <summary>Map start: the kinds unlocked from the start and those whose condition already holds, without counting or a red point.</summary>
    public void InitCustomerData()
    {
        RefreshUnlockCustomer(CustomerUnlockType.DefaultUnlock, false);
        RefreshUnlockCustomer(CustomerUnlockType.LoginDays, false);
        RefreshUnlockCustomer(CustomerUnlockType.TotalStars, false);
        RefreshUnlockCustomer(CustomerUnlockType.GraduateStudents, false);
        RefreshUnlockCustomer(CustomerUnlockType.BuildingId, false);
    }

    /// <summary>Counts one more of a counted condition (when refreshing) and unlocks the kinds of that condition it now meets.</summary>
    public void RefreshUnlockCustomer(CustomerUnlockType type, bool isRefresh)
    {
        var dm = GameDataManager.instance;
        if (dm.IsUnlockAllCustomer()) return;
        var data = dm.GetData();
        if (isRefresh)
        {
            switch (type)
            {
                case CustomerUnlockType.PlayAdCounts: data.playAdTotalCounts++; break;
                case CustomerUnlockType.GoodEventCounts: data.goodEventCounts++; break;
                case CustomerUnlockType.BadEventCounts: data.badEventCounts++; break;
                case CustomerUnlockType.ClickDogRoomCounts: data.clickDogRoomCounts++; break;
            }
        }
        int progress = Progress(type);
        foreach (var row in _customerConfigs)
        {
            if (row.unlockType != (int)type || data.customerUnLockList.Contains(row.id)) continue;
            bool unlock = type switch
            {
                CustomerUnlockType.DefaultUnlock => true,
                CustomerUnlockType.BuildingId => dm.IsUnlockBuilding(row.unlockValue),
                _ => progress >= row.unlockValue,
            };
            if (!unlock) continue;
            data.customerUnLockList.Add(row.id);
            if (type != CustomerUnlockType.DefaultUnlock && isRefresh) EventManager.OnShowCustomerRedPoint.BroadCastEvent(true);
        }
    }

    /// <summary>The player's progress in a condition (0 for the ones that compare no number).</summary>
    public static int Progress(CustomerUnlockType type)
    {
        var dm = GameDataManager.instance;
        var data = dm.GetData();
        return type switch
        {
            CustomerUnlockType.DefaultUnlock or CustomerUnlockType.BuildingId => 0,
            CustomerUnlockType.LoginDays => data.loginDays,
            CustomerUnlockType.PlayAdCounts => data.playAdTotalCounts,
            CustomerUnlockType.GoodEventCounts => data.goodEventCounts,
            CustomerUnlockType.BadEventCounts => data.badEventCounts,
            CustomerUnlockType.ClickDogRoomCounts => data.clickDogRoomCounts,
            CustomerUnlockType.GraduateStudents => dm.GetTotalGraduateNum(),
            CustomerUnlockType.TotalStars => (int)dm.GetTotalStar(),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such customer unlock type"),
        };
    }

    // ---- the next kind ----

    /// <summary>The kind of the next customer: a draw over the weights of the unlocked kinds.</summary>
    public int RandomOneCustomer() => RandomOneCustomer(RandomSource.Shared);

    public int RandomOneCustomer(Random random)
    {
        int total = TotalWeight();
        return KindAt(total > 0 ? random.Next(0, total) : 0);
    }

    int TotalWeight()
    {
        int total = 0;
        foreach (int id in GameDataManager.instance.GetData().customerUnLockList)
            if (RowOf(id) is { } row) total += row.prop;
        return total;
    }

    /// <summary>The unlocked kind whose interval of the cumulated weights holds the draw; the fallback kind for none.</summary>
    public int KindAt(int draw)
    {
        int before = 0;
        foreach (int id in GameDataManager.instance.GetData().customerUnLockList)
        {
            if (RowOf(id) is not { } row) continue;
            if (before <= draw && draw < before + row.prop) return id;
            before += row.prop;
        }
        return FallbackKind;
    }

    /// <summary>The sum of the first index elements of the list.</summary>
    public static int GetSum(IReadOnlyList<int> list, int index)
    {
        int sum = 0;
        for (int i = 0; i < index && i < list.Count; i++) sum += list[i];
        return sum;
    }

    // ---- what a visit pays ----

    /// <summary>The bonus of a kind in a building: a money factor, or the diamonds of a diamond kind; 1 without a bonus.</summary>
    public float GetAdditionByType(int customer, int buildingId)
    {
        var row = RowOf(customer);
        if (row == null) return 1f;
        return (CustomerAddType)row.addType switch
        {
            CustomerAddType.ByBuildingIdAddMoney => Array.IndexOf(row.building, buildingId) >= 0 ? row.addValue : 1f,
            CustomerAddType.ByAllBuildingAddMoney or CustomerAddType.AddDiamond => row.addValue,
            _ => 1f,
        };
    }

    /// <summary>Whether this visit of a diamond kind pays diamonds (one use in two); other kinds pay money.</summary>
    public bool IsAddDiamond(int customer) => IsAddDiamond(customer, RandomSource.Shared);

    public bool IsAddDiamond(int customer, Random random)
        => RowOf(customer) is { addType: (int)CustomerAddType.AddDiamond } && random.Next(0, 100) < 50;
}
