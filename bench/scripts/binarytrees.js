function bottomUp(depth) {
    if (depth <= 0) return [null, null];
    return [bottomUp(depth - 1), bottomUp(depth - 1)];
}
function check(node) {
    if (node[0] === null) return 1;
    return 1 + check(node[0]) + check(node[1]);
}
function run() {
    var maxDepth = 14;
    var total = check(bottomUp(maxDepth + 1));
    var longLived = bottomUp(maxDepth);
    for (var depth = 4; depth <= maxDepth; depth += 2) {
        var iterations = 1;
        for (var e = 0; e < maxDepth - depth + 4; e++) { iterations = iterations * 2; }
        for (var i = 0; i < iterations; i++) { total += check(bottomUp(depth)); }
    }
    return total + check(longLived);
}
