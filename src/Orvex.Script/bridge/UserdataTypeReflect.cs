namespace Orvex.Userdata;

/// <summary>A description learnt through reflection, caching what it learns per member name.</summary>
public class UserdataTypeReflect : UserdataType
{
    public UserdataTypeReflect(System.Type type) : base(type) { }
}
