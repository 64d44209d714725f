/*
 * Runs small scripts that declare classes and checks inheritance, getters, operators, base calls
 * and the receiver of a method. Behavior is mostly judged by the text a script returns. Where the
 * parent or the member table matters, the test reads the ScriptType behind a global instead.
 */
using Orvex.Runtime;

namespace Orvex.Tests.Interpreter;

public class ClassTests
{
    [Fact]
    public void ClassesWithParentsGettersAndOperators()
    {
        // Square(3) has area 0 from its base plus 9. b has side 3 + 1 = 4 and area 16, less 6 is
        // 10. Both sums of a and c give 6. The last part needs == to use the class's operator
        // while === still sees two different objects.
        Assert.Equal("Square 9 10 [6,6] 4 true", Run.Text("""
            class Shape {
                constructor(name) { this.name = name }
                area() { return 0 }
                describe() { return this.name + " " + this.area() }
            }
            class Square : Shape {
                constructor(s) { this.s = s; this.name = "Square" }
                get side { return this.s }
                area() { return base.area() + this.side * this.side }
                "+"(o) { return Square(this.s + o.s) }
                "=="(o) { return this.s == o.s }
                "<"(o) { return this.s < o.s }
            }
            var a = Square(3)
            var b = a + Square(1)
            var c = Square(3)
            return a.describe() + " " + (b.area() - 6) + " [" + (a + c).s + "," + (c + a).s + "] " + b.side + " " + (a == c && !(a === c) && c < b)
            """));
    }

    [Fact]
    public void AClassWhoseParentIsNoGlobalClassDerivesFromObject()
    {
        // Local is a variable of make and Undefined exists nowhere, so neither name finds a global
        // class. Declaring the classes raises no error; TypeObject becomes the parent.
        var script = Run.Engine("""
            function make() { var Local = class { }; class B : Local { }; return B }
            Made = make()
            class C : Undefined { }
            """);
        Assert.Same(script.TypeObject, ((ScriptType)script.GetGlobal("Made").scriptValue).Prototype);
        Assert.Same(script.TypeObject, ((ScriptType)script.GetGlobal("C").scriptValue).Prototype);
    }

    [Fact]
    public void BaseResolvesAgainstTheParentOfTheInstancesClass()
    {
        // C inherits g from B unchanged: base in g reaches B's parent of C, that is B; a base call from
        // there runs with B as its base type, so the next base reaches A.
        Assert.Equal("B.f>A.f|D.h>C.h>B.h>A.h", Run.Text("""
            class A { f() { return "A.f" } h() { return "A.h" } }
            class B : A { f() { return "B.f>" + base.f() } g() { return base.f() } h() { return "B.h>" + base.h() } }
            class C : B { h() { return "C.h>" + base.h() } }
            class D : C { h() { return "D.h>" + base.h() } }
            return C().g() + "|" + D().h()
            """));
    }

    [Fact]
    public void BaseOutsideAnInstanceMethodIsRefused()
    {
        var error = Run.Error("function f() {\n  return base.x()\n}\nf()");
        Assert.StartsWith("main:4(Call)\n  main:2(LoadBase)\n  base : ", error.Message);
    }

    [Fact]
    public void MemberTablesArePresized()
    {
        var script = Run.Engine("class K { get a { return 1 } get b { return 2 } m1() { } m2() { } m3() { } }");
        var type = (ScriptType)script.GetGlobal("K").scriptValue;
        Assert.Equal("1", script.LoadString("return K().a", null).ToString());
        // Only the three methods are counted. The getters a and b are not, though the line above
        // shows that a works.
        Assert.Equal(3, type.Count());
    }

    [Fact]
    public void MethodsAreNotBoundAndTakeTheCallersReceiver()
    {
        // two.other holds the plain function taken from one. Called through two, its this is two,
        // so it returns "two"; a bound method would return "one".
        Assert.Equal("one two", Run.Text("""
            class P { constructor(n) { this.n = n } name() { return this.n } }
            var one = P("one")
            var two = P("two")
            two.other = one.name
            return one.name() + " " + two.other()
            """));
    }
}
