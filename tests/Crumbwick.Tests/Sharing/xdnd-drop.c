/* Drops one file on an X window the way a file manager does: acts as an XDND (version 5) drag source,
   offering the file as text/uri-list. Usage: xdnd-drop WINDOW-ID /absolute/path
   Exit codes: 0 the target took the drop and said it finished, 1 a usage or display problem,
   2 the target refused or did not answer within 10 seconds. */
#include <X11/Xlib.h>
#include <X11/Xatom.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/select.h>
#include <time.h>

static Display *d;
static Window source, target;
static Atom aEnter, aPosition, aStatus, aDrop, aFinished, aSelection, aCopy, aUriList;

static void send(Atom type, long l1, long l2, long l3, long l4)
{
    XEvent e;
    memset(&e, 0, sizeof e);
    e.xclient.type = ClientMessage;
    e.xclient.display = d;
    e.xclient.window = target;
    e.xclient.message_type = type;
    e.xclient.format = 32;
    e.xclient.data.l[0] = (long)source;
    e.xclient.data.l[1] = l1;
    e.xclient.data.l[2] = l2;
    e.xclient.data.l[3] = l3;
    e.xclient.data.l[4] = l4;
    XSendEvent(d, target, False, NoEventMask, &e);
    XFlush(d);
}

/* file:// followed by the path with every byte outside the unreserved set and '/' percent-encoded. */
static char *uri(const char *path)
{
    static const char hex[] = "0123456789ABCDEF";
    size_t n = strlen(path);
    char *out = malloc(7 + 3 * n + 3), *p = out;
    memcpy(p, "file://", 7);
    p += 7;
    for (size_t i = 0; i < n; i++) {
        unsigned char c = (unsigned char)path[i];
        if ((c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || strchr("-._~/", c)) {
            *p++ = (char)c;
        } else {
            *p++ = '%';
            *p++ = hex[c >> 4];
            *p++ = hex[c & 15];
        }
    }
    memcpy(p, "\r\n", 3);
    return out;
}

int main(int argc, char **argv)
{
    if (argc != 3 || argv[2][0] != '/') {
        fprintf(stderr, "usage: xdnd-drop WINDOW-ID /absolute/path\n");
        return 1;
    }
    d = XOpenDisplay(NULL);
    if (!d) {
        fprintf(stderr, "xdnd-drop: cannot open the display\n");
        return 1;
    }
    target = (Window)strtoul(argv[1], NULL, 0);
    char *data = uri(argv[2]);
    source = XCreateSimpleWindow(d, DefaultRootWindow(d), 0, 0, 1, 1, 0, 0, 0);
    aEnter = XInternAtom(d, "XdndEnter", False);
    aPosition = XInternAtom(d, "XdndPosition", False);
    aStatus = XInternAtom(d, "XdndStatus", False);
    aDrop = XInternAtom(d, "XdndDrop", False);
    aFinished = XInternAtom(d, "XdndFinished", False);
    aSelection = XInternAtom(d, "XdndSelection", False);
    aCopy = XInternAtom(d, "XdndActionCopy", False);
    aUriList = XInternAtom(d, "text/uri-list", False);
    XSetSelectionOwner(d, aSelection, source, CurrentTime);

    /* The middle of the target, in root coordinates. */
    XWindowAttributes attributes;
    XGetWindowAttributes(d, target, &attributes);
    int x, y;
    Window child;
    XTranslateCoordinates(d, target, DefaultRootWindow(d), attributes.width / 2, attributes.height / 2, &x, &y, &child);

    send(aEnter, 5L << 24, (long)aUriList, 0, 0);
    send(aPosition, 0, ((long)x << 16) | (y & 0xFFFF), CurrentTime, (long)aCopy);

    time_t deadline = time(NULL) + 10;
    int dropped = 0;
    while (time(NULL) < deadline) {
        while (XPending(d)) {
            XEvent e;
            XNextEvent(d, &e);
            if (e.type == ClientMessage && e.xclient.message_type == aStatus) {
                if (!(e.xclient.data.l[1] & 1)) {
                    fprintf(stderr, "xdnd-drop: the window does not accept the file\n");
                    return 2;
                }
                if (!dropped) {
                    dropped = 1;
                    send(aDrop, 0, CurrentTime, 0, 0);
                }
            } else if (e.type == SelectionRequest) {
                XSelectionRequestEvent *r = &e.xselectionrequest;
                XEvent reply;
                memset(&reply, 0, sizeof reply);
                reply.xselection.type = SelectionNotify;
                reply.xselection.display = d;
                reply.xselection.requestor = r->requestor;
                reply.xselection.selection = r->selection;
                reply.xselection.target = r->target;
                reply.xselection.time = r->time;
                reply.xselection.property = None;
                if (r->target == aUriList) {
                    XChangeProperty(d, r->requestor, r->property, aUriList, 8, PropModeReplace, (unsigned char *)data, (int)strlen(data));
                    reply.xselection.property = r->property;
                }
                XSendEvent(d, r->requestor, False, NoEventMask, &reply);
                XFlush(d);
            } else if (e.type == ClientMessage && e.xclient.message_type == aFinished) {
                return 0;
            }
        }
        fd_set fds;
        FD_ZERO(&fds);
        FD_SET(ConnectionNumber(d), &fds);
        struct timeval wait = { 0, 100000 };
        select(ConnectionNumber(d) + 1, &fds, NULL, NULL, &wait);
    }
    fprintf(stderr, "xdnd-drop: the window did not %s within 10 seconds\n", dropped ? "finish the drop" : "answer");
    return 2;
}
