/**
 * Calls one small method two million times on a single object.
 */
class Counter {
    constructor() { this.n = 0; }
    add(x) { this.n = this.n + x; }
}
function run() {
    var c = new Counter();
    for (var i = 0; i < 2000000; i++) { c.add(1); }
    return c.n;
}
