/*
 * Checks how scripts see host classes through the `userdata` functions: type tests, member types,
 * rebinding and extending. Run builds a new Script, publishes a few types and instances as globals
 * and executes the source, so each case starts with the same names. Animal supplies an instance
 * field, a property, a static field and a method, and Dog inherits them.
 */
using Orvex;

namespace Orvex.Tests.Library;

public class UserdataTests
{
    public class Animal
    {
        public string Name = "";
        public int Legs { get; set; } = 4;
        public static string Kind = "animal";
        public string Speak() => Name + " speaks";
    }

    public class Dog : Animal;

    /// <summary>
    /// The globals must be set before LoadString, which runs the source at once and hands back its
    /// returned value.
    /// </summary>
    private static ScriptValue Run(string source)
    {
        var script = new Script();
        script.SetGlobal("Animal", OrvexTypeManager.GetUserdataType(typeof(Animal)));
        script.SetGlobal("Dog", OrvexTypeManager.GetUserdataType(typeof(Dog)));
        script.SetGlobal("Disposable", OrvexTypeManager.GetUserdataType(typeof(IDisposable)));
        script.SetGlobal("rex", ScriptValue.CreateValue(new Dog { Name = "rex" }));
        script.SetGlobal("tom", ScriptValue.CreateValue(new Animal { Name = "tom" }));
        script.SetGlobal("stream", ScriptValue.CreateValue(new MemoryStream()));
        return script.LoadString("main", source, null);
    }

    /// <summary>
    /// `isType` takes an instance or a type on the left and answers false, without an error, for a
    /// plain number or a missing second argument. `bind` swaps the receiver: the method is read
    /// from rex but speaks with tom's name.
    /// </summary>
    [Theory]
    [InlineData("userdata.isType(rex, Animal)", "true")]
    [InlineData("userdata.isType(rex, Dog)", "true")]
    [InlineData("userdata.isType(Animal, Dog)", "false")]
    [InlineData("userdata.isType(tom, Dog)", "false")]
    [InlineData("userdata.isType(rex)", "false")]
    [InlineData("userdata.isType(1, Animal)", "false")]
    [InlineData("userdata.isType(stream, Disposable)", "true")]
    [InlineData("userdata.fieldTypeOf(Dog, \"Name\") == importType(\"System.String\")", "true")]
    [InlineData("userdata.fieldTypeOf(rex, \"Legs\") == importType(\"System.Int32\")", "true")]
    [InlineData("userdata.bind(rex.Speak, tom)()", "tom speaks")]
    [InlineData("type", "null")]
    public void Behaves(string expression, string result) => Assert.Equal(result, Run("return " + expression).ToString());

    // Stored members live in the process-wide type description: the test removes what it adds.
    [Fact]
    public void ExtendStoresStaticMembersUntilNullRemovesThem() =>
        Assert.Equal("5 animal", Run("""
            userdata.extend(Animal, "Kind", 5)
            var r = Animal.Kind + " "
            userdata.extend(tom, "Kind", null)
            return r + Animal.Kind
            """).ToString());

    /// <summary>
    /// Unlike `isType`, these functions throw when given a value that is not host data, a member
    /// that does not exist or a function that is not a host method.
    /// </summary>
    [Theory]
    [InlineData("userdata.fieldTypeOf(Dog, \"Missing\")")]
    [InlineData("userdata.fieldTypeOf(1, \"Name\")")]
    [InlineData("userdata.extend(\"x\", \"a\", 1)")]
    [InlineData("userdata.bind(print, tom)")]
    public void Refusals(string expression) => Assert.ThrowsAny<ExecutionException>(() => Run("return " + expression));
}
