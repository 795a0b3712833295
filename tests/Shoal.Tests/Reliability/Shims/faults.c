// Faults the machine does not make on demand, for the game run under LD_PRELOAD. Each is turned on by a variable:
//   SHOAL_FAULT_FSYNC=EIO       fsync of a file whose name ends in ".tmp" fails with EIO (folders still flush)
//   SHOAL_FAULT_NO_OPENSSL=1    libssl and libcrypto cannot be loaded, as on a machine without OpenSSL 3
//   SHOAL_FAULT_DENY=SUFFIX     opening a path that ends in SUFFIX fails with EACCES, even for root
#define _GNU_SOURCE
#include <dlfcn.h>
#include <errno.h>
#include <fcntl.h>
#include <stdarg.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

static int ends_with(const char *s, const char *end)
{
    size_t n = strlen(s), m = strlen(end);
    return n >= m && strcmp(s + n - m, end) == 0;
}

int fsync(int fd)
{
    static int (*real)(int);
    if (!real) real = (int (*)(int))dlvsym(RTLD_NEXT, "fsync", "GLIBC_2.2.5");
    const char *fault = getenv("SHOAL_FAULT_FSYNC");
    if (fault && strcmp(fault, "EIO") == 0)
    {
        char link[64], path[4096];
        snprintf(link, sizeof link, "/proc/self/fd/%d", fd);
        ssize_t n = readlink(link, path, sizeof path - 1);
        if (n > 0)
        {
            path[n] = 0;
            if (ends_with(path, ".tmp")) { errno = EIO; return -1; }
        }
    }
    return real(fd);
}

// The game calls fsync through a handle of the C library it opened itself; a lookup in that handle does not see
// this library, so the lookup is caught too.
void *dlsym(void *handle, const char *name)
{
    static void *(*real)(void *, const char *);
    if (!real) real = (void *(*)(void *, const char *))dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real) real = (void *(*)(void *, const char *))dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    if (handle != RTLD_NEXT && strcmp(name, "fsync") == 0) return (void *)fsync;
    return real(handle, name);
}

void *dlopen(const char *name, int flags)
{
    static void *(*real)(const char *, int);
    if (!real) real = (void *(*)(const char *, int))dlsym(RTLD_NEXT, "dlopen");
    if (name && getenv("SHOAL_FAULT_NO_OPENSSL") && (strstr(name, "libssl") || strstr(name, "libcrypto"))) return NULL;
    return real(name, flags);
}

static int denied(const char *path)
{
    const char *suffix = getenv("SHOAL_FAULT_DENY");
    return path && suffix && *suffix && ends_with(path, suffix);
}

#define OPEN_LIKE(NAME, ...)                                                          \
    static int (*real)(__VA_ARGS__);                                                  \
    if (!real) real = (int (*)(__VA_ARGS__))dlsym(RTLD_NEXT, NAME);                   \
    mode_t mode = 0;                                                                  \
    if (flags & (O_CREAT | O_TMPFILE)) { va_list a; va_start(a, flags); mode = va_arg(a, mode_t); va_end(a); } \
    if (denied(path)) { errno = EACCES; return -1; }

int open(const char *path, int flags, ...) { OPEN_LIKE("open", const char *, int, ...) return real(path, flags, mode); }
int open64(const char *path, int flags, ...) { OPEN_LIKE("open64", const char *, int, ...) return real(path, flags, mode); }
int openat(int dir, const char *path, int flags, ...) { OPEN_LIKE("openat", int, const char *, int, ...) return real(dir, path, flags, mode); }
int openat64(int dir, const char *path, int flags, ...) { OPEN_LIKE("openat64", int, const char *, int, ...) return real(dir, path, flags, mode); }
