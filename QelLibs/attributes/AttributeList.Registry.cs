namespace QelLibs;

// One registry for each enumeration. A class derived by the gameplay fills it before any list is used: BeginInitialization;
// for each id RegDefaultValue, its baseType entry and SetInitialAttribute; CompleteInitialization.
public partial class AttributeList<T>
{
    private const int IdCount = AttributeSlotTable<T, GameAttribute>.CAPACITY;

    /// <summary>For each id, the attribute that it acts on. One that stands for itself names its own id.</summary>
    public static readonly int[] baseType = new int[IdCount];

    public static readonly AttrModifyKind[] ModifyKind = new AttrModifyKind[IdCount];
    public static readonly bool[] Registered = new bool[IdCount];

    private static readonly AttrBaseValue[] _defaultValue = new AttrBaseValue[IdCount];
    private static readonly GameAttribute[] _initialAttribute = new GameAttribute[IdCount];
    private static readonly bool[] _baseIncrease = new bool[IdCount];

    public static void BeginInitialization()
    {
        Array.Clear(baseType);
        Array.Clear(ModifyKind);
        Array.Clear(Registered);
        Array.Clear(_defaultValue);
        Array.Clear(_initialAttribute);
        Array.Clear(_baseIncrease);
    }

    public static void RegDefaultValue(int type, AttrBaseValue value) => _defaultValue[type] = value;

    /// <summary>What was registered for this very id, not for its base attribute.</summary>
    public static AttrBaseValue GetDefaultValue(int type) => _defaultValue[type];

    /// <inheritdoc cref="GetDefaultValue"/>
    public AttrBaseValue GetDefault(int type) => GetDefaultValue(type);

    /// <summary>Registers an id whose default is already set.</summary>
    protected static bool SetInitialAttribute(int flag, AttrModifyKind modifyKind)
    {
        Registered[flag] = true;
        ModifyKind[flag] = modifyKind;
        if (!IsCdr(flag))
            _initialAttribute[flag].Init(_defaultValue[flag].defaultValue);

        return true;
    }

    /// <summary>The attribute is stored as 1 + x and reads as x.</summary>
    protected static void MarkBaseIncrease(int flag) => _baseIncrease[flag] = true;

    /// <summary>Logs what is wrong with the registry. The lists work with it all the same.</summary>
    protected static void CompleteInitialization()
    {
        var problems = Enumerable.Range(0, IdCount).Where(flag => Registered[flag]).SelectMany(FindProblems).ToList();
        problems.ForEach(GameLog.Error);
        if (problems.Count > 0)
            GameLog.Error($"{typeof(AttributeList<T>).Name} 初始化校验未通过");
    }

    private static IEnumerable<string> FindProblems(int flag)
    {
        if (IsCdr(flag) && _defaultValue[flag].defaultValue <= fix64.Zero)
            yield return $"属性乘区系数必须大于0，当前值:{_defaultValue[flag].defaultValue}";

        var baseFlag = baseType[flag];
        if (baseFlag is < 0 or >= IdCount || !Registered[baseFlag])
            yield return $"属性{flag}指向未注册的基础属性{baseFlag}";
        else if (IsCdr(flag) != IsCdr(baseFlag))
            yield return $"属性{flag}与基础属性{baseFlag}的CDR类型不一致";
    }

    private static bool IsCdr(int flag) => ModifyKind[flag] == AttrModifyKind.MoreCdrValue;

    // The 0 in the entry of an id that nobody registered names no attribute: that id must not read or change attribute 0.
    private static int BaseOf(int flag) => baseType[flag] != 0 || Registered[flag] ? baseType[flag] : flag;
}
