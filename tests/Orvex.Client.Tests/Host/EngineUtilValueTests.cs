/*
 * Checks how EngineUtil stores loose values on a scene object through an ObjectValue component,
 * with a headless host giving the objects a world to live in.
 */
using Orvex.Client.Tests.Framework;
using Platform;

namespace Orvex.Client.Tests.Host;

[Collection("Statics")]
public sealed class EngineUtilValueTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ValuesGoToTheSlotOfTheirKindAndReadsAddAnEmptyHolder()
    {
        var obj = new SceneObject("v");
        // Reading comes first on purpose: it answers 0 and adds the missing holder.
        Assert.Equal(0, EngineUtil.GetObjectNumberValue(obj));
        Assert.NotNull(obj.GetComponent<ObjectValue>());
        EngineUtil.SetObjectValue(obj, 5);
        EngineUtil.SetObjectValue(obj, "five");
        // Int and string have slots of their own; a long has none and lands boxed in the general
        // one, so the three writes do not overwrite one another.
        EngineUtil.SetObjectValue(obj, 5L);
        var holder = obj.GetComponent<ObjectValue>()!;
        Assert.Equal((5, "five", (object)5L), (holder.numberValue, holder.stringValue, holder.value));
        // An untyped null clears the general slot.
        EngineUtil.SetObjectValue(obj.Transform, null);
        Assert.Null(EngineUtil.GetObjectValue(obj));
        EngineUtil.SetObjectNumberValue(obj, 9);
        EngineUtil.SetObjectStringValue(obj, "nine");
        Assert.Equal((9, "nine"), (EngineUtil.GetObjectNumberValue(obj), EngineUtil.GetObjectStringValue(obj)));
        // Without a scene object: nothing, and neutral answers.
        EngineUtil.SetObjectValue(null, 3);
        Assert.Equal((0, null, null), (EngineUtil.GetObjectNumberValue(null), EngineUtil.GetObjectStringValue(null), EngineUtil.GetObjectValue(null)));
    }
}
