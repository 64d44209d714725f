/**
 * Creates a million closures over one function-scoped k, calling each before k changes.
 */
function run() {
    var s = 0;
    for (var i = 0; i < 1000000; i++) {
        var k = i;
        var f = function () { return k + 1; };
        s += f();
    }
    return s;
}
