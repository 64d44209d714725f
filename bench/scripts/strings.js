function run() {
    var s = "";
    var total = 0;
    for (var i = 0; i < 200000; i++) {
        s = s + "x" + i;
        if (i % 100 == 99) { total += 1; s = ""; }
    }
    return total + s;
}
