using Campus.Engine;

/// <summary>A request for one head-up element over a world object, carried by OnShowObjUI.</summary>
public abstract class ObjUIParameter
{
    public UIConst.ObjectUIType UIType { get; protected set; }
    /// <summary>Seconds the element stays.</summary>
    public float Duration;
}

/// <summary>A circular bar that fills in the duration.</summary>
public sealed class CircleProgressParameter : ObjUIParameter
{
    public CircleProgressParameter(float duration)
    {
        UIType = UIConst.ObjectUIType.CircleProgress;
        Duration = duration;
    }
}

/// <summary>One bar per need, filling from the value before the change to the value after it.</summary>
public sealed class PropertyProgressParameter : ObjUIParameter
{
    public struct PropertyProgressDomain
    {
        public StudentPropertyName name;
        public float minValue;
        public float maxValue;
        public float curValue;
        public float targetValue;
    }

    public readonly List<PropertyProgressDomain> PropertyDomains;

    public PropertyProgressParameter(List<PropertyProgressDomain> domains, float duration)
    {
        UIType = UIConst.ObjectUIType.PropertyProgress;
        PropertyDomains = domains;
        float scale = Time.timeScale;
        Duration = scale > 0f ? duration / scale : duration;
    }
}

/// <summary>The student's mood face over its head.</summary>
public sealed class ExpressionParameter : ObjUIParameter
{
    public readonly Student Student;
    public readonly StudentPropertyName _propertyName;
    public int _moodLevel;

    public ExpressionParameter(Student student, int studentPropertyName)
    {
        UIType = UIConst.ObjectUIType.Expression;
        Student = student;
        _propertyName = (StudentPropertyName)studentPropertyName;
    }
}

/// <summary>A floating "+value" money number.</summary>
public sealed class MoneyNumParameter : ObjUIParameter
{
    public readonly float _value;

    public MoneyNumParameter(float value)
    {
        UIType = UIConst.ObjectUIType.MoneyNum;
        _value = value;
    }
}

/// <summary>A floating "+value" diamond number.</summary>
public sealed class DiamondNumParameter : ObjUIParameter
{
    public readonly float _value;

    public DiamondNumParameter(float value)
    {
        UIType = UIConst.ObjectUIType.DiamondNum;
        _value = value;
    }
}

/// <summary>A speech bubble; roomType is the room type the remark belongs to, or negative.</summary>
public sealed class DialogBubbleParameter : ObjUIParameter
{
    public readonly string _showText;
    public readonly int roomType;

    public DialogBubbleParameter(float duration, string dialogContent, int type)
    {
        UIType = UIConst.ObjectUIType.DialogBubble;
        Duration = duration;
        _showText = dialogContent;
        roomType = type;
    }
}
